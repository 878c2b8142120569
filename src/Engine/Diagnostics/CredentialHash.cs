using System.Security.Cryptography;

namespace Engine.Diagnostics;

/// <summary>
/// How a credential may appear in a log: the first eight hexadecimal digits of
/// its SHA-256, enough to tell two apart in a log and useless for replaying one.
/// </summary>
public static class CredentialHash
{
    public static string Short(ReadOnlySpan<byte> credential)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(credential, hash);
        return "#" + Convert.ToHexStringLower(hash[..4]);
    }
}
