using System.Security.Cryptography;

namespace Engine.Updates;

/// <summary>
/// What an update manifest says about one file: its exact length in bytes and
/// its SHA-256 (lower-case hexadecimal). A download is cut at the length and
/// must hash to the digest before it is used.
/// </summary>
public readonly record struct SignedFile(long Length, string Sha256)
{
    public static SignedFile Of(ReadOnlySpan<byte> bytes) => new(bytes.Length, HashText(bytes));

    /// <summary>True when the bytes have exactly this length and digest.</summary>
    public bool Matches(ReadOnlySpan<byte> bytes) => bytes.Length == Length && HashText(bytes) == Sha256;

    /// <summary>Why the bytes do not match (empty when they do), in words a report can carry.</summary>
    public string Mismatch(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != Length) return $"length {bytes.Length}, signed {Length}";
        var hash = HashText(bytes);
        return hash == Sha256 ? "" : $"sha256 {hash}, signed {Sha256}";
    }

    public static string HashText(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
