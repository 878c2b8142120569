using System.Numerics;
using System.Security.Cryptography;

namespace Packer.Signing;

/// <summary>
/// ECDSA on P-256 with SHA-256 whose nonce is derived from the key and the
/// message as RFC 6979 (section 3.2) describes, so the same key and bytes always
/// give the same signature and a build stays byte-identical. The standard
/// library has no deterministic signing, so the nonce is made here with its
/// HMAC-SHA256; the point multiplication k·G is the library's own (a key made
/// from k alone reports k·G as its public point), and only the final
/// s = k⁻¹(z + r·d) mod n is plain arithmetic. The result verifies with the
/// library's ordinary ECDSA.
/// </summary>
public static class DeterministicEcdsa
{
    private const int Size = 32;

    /// <summary>The order n of the P-256 base point.</summary>
    private static readonly BigInteger Order = Unsigned(Convert.FromHexString("FFFFFFFF00000000FFFFFFFFFFFFFFFFBCE6FAADA7179E84F3B9CAC2FC632551"));

    /// <summary>The 64-byte r‖s signature of <paramref name="message"/> by the private scalar <paramref name="privateKey"/> (32 bytes, big-endian).</summary>
    public static byte[] Sign(ReadOnlySpan<byte> privateKey, ReadOnlySpan<byte> message)
    {
        if (privateKey.Length != Size) throw new ArgumentException("A P-256 private key is 32 bytes.", nameof(privateKey));
        var d = Unsigned(privateKey);
        var hash = SHA256.HashData(message);
        // With a 256-bit order and a 256-bit hash, bits2int is the hash as a number.
        var z = Unsigned(hash);
        var nonces = new NonceStream(privateKey.ToArray(), Fixed(z % Order));
        while (true)
        {
            var k = nonces.Next();
            var r = Unsigned(PublicX(k)) % Order;
            if (r.IsZero) continue;
            var s = BigInteger.ModPow(k, Order - 2, Order) * (z + r * d) % Order;
            if (s.IsZero) continue;
            return [.. Fixed(r), .. Fixed(s)];
        }
    }

    /// <summary>The x coordinate of k·G.</summary>
    private static byte[] PublicX(BigInteger k)
    {
        using var key = ECDsa.Create();
        key.ImportParameters(new ECParameters { Curve = ECCurve.NamedCurves.nistP256, D = Fixed(k) });
        return key.ExportParameters(false).Q.X!;
    }

    private static BigInteger Unsigned(ReadOnlySpan<byte> bigEndian) => new(bigEndian, isUnsigned: true, isBigEndian: true);

    /// <summary>int2octets: 32 bytes, big-endian.</summary>
    private static byte[] Fixed(BigInteger value)
    {
        var bytes = new byte[Size];
        value.TryWriteBytes(bytes.AsSpan(Size - value.GetByteCount(isUnsigned: true)), out _, isUnsigned: true, isBigEndian: true);
        return bytes;
    }

    /// <summary>The HMAC_DRBG of RFC 6979 section 3.2, steps b to h: candidates k in order, each in [1, n-1].</summary>
    private sealed class NonceStream
    {
        private byte[] _v = Enumerable.Repeat((byte)1, Size).ToArray();
        private byte[] _k = new byte[Size];
        private bool _started;

        public NonceStream(byte[] privateKey, byte[] reducedHash)
        {
            _k = Mac(_k, [.. _v, 0, .. privateKey, .. reducedHash]);
            _v = Mac(_k, _v);
            _k = Mac(_k, [.. _v, 1, .. privateKey, .. reducedHash]);
            _v = Mac(_k, _v);
        }

        public BigInteger Next()
        {
            while (true)
            {
                if (_started)
                {
                    // Step h.3: a candidate was refused (or its signature was); move the state on.
                    _k = Mac(_k, [.. _v, 0]);
                    _v = Mac(_k, _v);
                }
                _started = true;
                _v = Mac(_k, _v);
                var k = Unsigned(_v);
                if (!k.IsZero && k < Order) return k;
            }
        }

        private static byte[] Mac(byte[] key, byte[] data) => HMACSHA256.HashData(key, data);
    }
}
