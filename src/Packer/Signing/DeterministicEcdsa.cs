using Org.BouncyCastle.Asn1.X9;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Utilities;

namespace Packer.Signing;

/// <summary>
/// ECDSA on P-256 with SHA-256 whose nonce is derived from the key and the
/// message (RFC 6979), so the same key and bytes always give the same signature
/// and a build stays byte-identical. BouncyCastle does the signing; the 64-byte
/// r‖s result verifies with the standard library's ordinary ECDSA.
/// </summary>
public static class DeterministicEcdsa
{
    private const int Size = 32;

    private static readonly ECDomainParameters Curve = FromCurve(ECNamedCurveTable.GetByName("P-256"));

    private static ECDomainParameters FromCurve(X9ECParameters curve) => new(curve.Curve, curve.G, curve.N, curve.H, curve.GetSeed());

    /// <summary>The 64-byte r‖s signature of <paramref name="message"/> by the private scalar <paramref name="privateKey"/> (32 bytes, big-endian).</summary>
    public static byte[] Sign(ReadOnlySpan<byte> privateKey, ReadOnlySpan<byte> message)
    {
        if (privateKey.Length != Size) throw new ArgumentException("A P-256 private key is 32 bytes.", nameof(privateKey));
        var d = new BigInteger(1, privateKey.ToArray());
        if (d.SignValue <= 0 || d.CompareTo(Curve.N) >= 0) throw new ArgumentException("A P-256 private key lies between 1 and the curve order.", nameof(privateKey));
        var signer = new ECDsaSigner(new HMacDsaKCalculator(new Sha256Digest()));
        signer.Init(true, new ECPrivateKeyParameters(d, Curve));
        var rs = signer.GenerateSignature(System.Security.Cryptography.SHA256.HashData(message));
        return [.. BigIntegers.AsUnsignedByteArray(Size, rs[0]), .. BigIntegers.AsUnsignedByteArray(Size, rs[1])];
    }
}
