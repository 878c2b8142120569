using System.Security.Cryptography;
using System.Text;

namespace Engine.Updates;

/// <summary>
/// The signature of an update manifest: ECDSA on P-256 with SHA-256 over the
/// manifest's exact bytes, stored in <see cref="FileName"/> as the base64 text of
/// the 64-byte r‖s form followed by a line feed. Public keys travel as the
/// base64 text of their SubjectPublicKeyInfo.
/// </summary>
public static class ManifestSignature
{
    public const string FileName = "manifest.sig";

    /// <summary>The build setting holding the public key clients trust; the package's copy of the build settings carries it.</summary>
    public const string PublicKeySetting = "updatePublicKey";

    /// <summary>The build settings file, in the content folder and (with the public key filled in) at the package root.</summary>
    public const string SettingsFileName = "build-settings.json";

    /// <summary>r and s of P-256, 32 bytes each.</summary>
    public const int RawLength = 64;

    /// <summary>The stored form of a raw signature.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> raw)
    {
        if (raw.Length != RawLength) throw new ArgumentException($"A P-256 signature is {RawLength} bytes.", nameof(raw));
        return Encoding.ASCII.GetBytes(Convert.ToBase64String(raw) + "\n");
    }

    /// <summary>
    /// True when <paramref name="signatureFile"/> is a signature of exactly
    /// <paramref name="manifest"/> by the key <paramref name="publicKey"/>; false
    /// for any other signature, a damaged signature file or a key that is not P-256.
    /// </summary>
    public static bool Verify(string publicKey, ReadOnlySpan<byte> manifest, ReadOnlySpan<byte> signatureFile)
    {
        if (!TryDecode(signatureFile, out var raw)) return false;
        using var key = ImportPublicKey(publicKey);
        return key != null && key.VerifyData(manifest, raw, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>The P-256 key of a public key text, or null when the text is not one.</summary>
    public static ECDsa? ImportPublicKey(string publicKey)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            if (key.KeySize == 256 && key.ExportParameters(false).Curve.Oid.Value == ECCurve.NamedCurves.nistP256.Oid.Value) return key;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
        }
        key.Dispose();
        return null;
    }

    /// <summary>The public key text of a key.</summary>
    public static string PublicKeyText(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    private static bool TryDecode(ReadOnlySpan<byte> file, out byte[] raw)
    {
        raw = [];
        var text = Encoding.ASCII.GetString(file).Trim();
        if (text.Length != (RawLength + 2) / 3 * 4) return false;
        try
        {
            raw = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return false;
        }
        return raw.Length == RawLength;
    }
}
