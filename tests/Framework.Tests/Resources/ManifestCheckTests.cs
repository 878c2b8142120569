/*
 * Checks that ManifestCheck reuses a signature verdict or a parse only for the input it belongs
 * to. Each test gives one instance the same input twice and then changed input, so a kept result
 * that leaked would show as a wrong answer.
 */
using System.Security.Cryptography;
using Engine.Updates;
using Framework.Resources;

namespace Framework.Tests.Resources;

/// <summary>One parse and one signature check per fetched manifest, answering only for the bytes it checked.</summary>
public sealed class ManifestCheckTests
{
    private static byte[] Manifest() => new UpdateManifest("1.0.1", new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.Zero),
        new Dictionary<string, SignedFile>(), new Dictionary<string, SignedFile> { ["Android/a.ab"] = SignedFile.Of("abc"u8) }).ToBytes();

    [Fact]
    public void A_verified_signature_does_not_pass_other_bytes_or_another_key()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var manifest = Manifest();
        var signature = ManifestSignature.Encode(key.SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
        var publicKey = ManifestSignature.PublicKeyText(key);
        var altered = (byte[])manifest.Clone();
        // Flips one bit and keeps the length, so a comparison by size would miss it.
        altered[^5] ^= 1;
        var check = new ManifestCheck();

        // The good signature goes first, so a passing verdict could already be kept when the wrong
        // inputs follow.
        Assert.True(check.Verify(publicKey, manifest, signature));
        Assert.True(check.Verify(publicKey, manifest, signature));
        Assert.False(check.Verify(publicKey, altered, signature));
        Assert.False(check.Verify(ManifestSignature.PublicKeyText(other), manifest, signature));
        // The manifest's content is right here; the doubled signature alone must make it fail.
        Assert.False(check.Verify(publicKey, (byte[])manifest.Clone(), [.. signature, .. signature]));
    }

    [Fact]
    public void A_parse_is_kept_for_its_bytes_and_other_bytes_are_parsed_afresh()
    {
        var manifest = Manifest();
        var check = new ManifestCheck();

        var first = check.Parse(manifest, out var none);
        var again = check.Parse(manifest, out _);
        var broken = check.Parse("{ \"version\": "u8.ToArray(), out var error);

        Assert.NotNull(first);
        Assert.Equal("", none);
        Assert.Same(first, again);
        Assert.Null(broken);
        Assert.Contains("update manifest:", error);
        // An equal copy in a new array, asked for after the broken parse, gets a new object.
        Assert.NotSame(first, check.Parse((byte[])manifest.Clone(), out _));
    }
}
