/*
 * Checks the update manifest from both ends: the bytes it is written as and read back from, and
 * the signature made over those bytes. Sample supplies one fixed manifest to the round trip and to
 * the signature test, so each run starts from the same content. Malformed JSON must surface as
 * InvalidDataException with a telling message, while a bad key or signature must only make Verify
 * return false. Single files are compared by length and SHA-256 through SignedFile.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Updates;

namespace Engine.Tests.Updates;

public sealed class UpdateManifestTests
{
    /// <summary>
    /// Sixty-four lowercase hex digits have the shape of a SHA-256 without being computed from any
    /// content, which is enough where only the format is checked.
    /// </summary>
    private static readonly string Hash = new('a', 64);

    /// <summary>
    /// b.ab is put in before a.ab on purpose: the order test could not tell sorted output from
    /// insertion order otherwise.
    /// </summary>
    private static UpdateManifest Sample() => new("1.0.1", new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.Zero),
        new Dictionary<string, SignedFile> { ["filelist.txt"] = SignedFile.Of("list"u8) },
        new Dictionary<string, SignedFile> { ["Android/b.ab"] = new(3, Hash), ["Android/a.ab"] = SignedFile.Of("abc"u8) });

    [Fact]
    public void A_manifest_reads_back_what_was_written_in_a_stable_order()
    {
        var bytes = Sample().ToBytes();

        var back = UpdateManifest.Parse(bytes);

        Assert.Equal("1.0.1", back.Version);
        Assert.Equal(new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.Zero), back.Expires);
        Assert.Equal(["Android/a.ab", "Android/b.ab"], back.Files.Keys);
        // This is the known SHA-256 of "abc", written out so that SignedFile.Of is not checked
        // against its own result.
        Assert.Equal(new SignedFile(3, "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad"), back.Files["Android/a.ab"]);
        Assert.Equal(bytes, back.ToBytes());
        Assert.Contains("\"expires\": \"2031-01-01T00:00:00Z\"", Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// Each row breaks one rule of the shape, and HASH is swapped for a well-formed digest so that
    /// the digest is not what fails. The last row is cut-off JSON, where only the message prefix is
    /// fixed.
    /// </summary>
    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{ \"expires\": \"2031-01-01T00:00:00Z\", \"lists\": {}, \"files\": {} }", "\"version\" is missing")]
    [InlineData("{ \"version\": \"\", \"expires\": \"2031-01-01T00:00:00Z\", \"lists\": {}, \"files\": {} }", "the version is empty")]
    [InlineData("{ \"version\": \"1\", \"expires\": \"tomorrow\", \"lists\": {}, \"files\": {} }", "\"expires\" is not a UTC time")]
    [InlineData("{ \"version\": \"1\", \"expires\": \"2031-01-01T00:00:00Z\", \"lists\": {} }", "\"files\" is missing")]
    [InlineData("{ \"version\": \"1\", \"expires\": \"2031-01-01T00:00:00Z\", \"lists\": {}, \"files\": { \"a\": { \"length\": -1, \"sha256\": \"HASH\" } } }", "\"a\" has no length")]
    [InlineData("{ \"version\": \"1\", \"expires\": \"2031-01-01T00:00:00Z\", \"lists\": {}, \"files\": { \"a\": { \"length\": 1.5, \"sha256\": \"HASH\" } } }", "\"a\" has no length")]
    [InlineData("{ \"version\": \"1\", \"expires\": \"2031-01-01T00:00:00Z\", \"lists\": {}, \"files\": { \"a\": { \"length\": 1, \"sha256\": \"ABC\" } } }", "\"a\" has no SHA-256")]
    [InlineData("{ \"version\": \"1\", \"expires\": \"2031-01-01T00:00:00Z\", \"lists\": {}, \"files\": { \"a\": { \"length\": 1, \"sha256\": \"HASH\" }, \"a\": { \"length\": 1, \"sha256\": \"HASH\" } } }", "\"a\" appears twice")]
    [InlineData("{ \"version\": ", "update manifest:")]
    public void Anything_but_the_exact_shape_is_refused(string json, string message)
    {
        // Assert.Throws wants exactly this type, so a JSON parser exception that leaked out would
        // fail the test.
        var e = Assert.Throws<InvalidDataException>(() => UpdateManifest.Parse(Encoding.UTF8.GetBytes(json.Replace("HASH", Hash))));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_file_matches_only_at_its_exact_length_and_digest()
    {
        var signed = SignedFile.Of("script"u8);

        Assert.True(signed.Matches("script"u8));
        Assert.Equal("", signed.Mismatch("script"u8));
        // Seven bytes against six is reported as a length mismatch; the digest is named only when
        // the lengths agree, as with "scripT" below.
        Assert.Equal("length 7, signed 6", signed.Mismatch("script!"u8));
        Assert.StartsWith("sha256 ", signed.Mismatch("scripT"u8));
        Assert.EndsWith(", signed " + signed.Sha256, signed.Mismatch("scripT"u8));
    }

    [Fact]
    public void A_signature_verifies_only_for_its_bytes_and_its_key()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        var manifest = Sample().ToBytes();
        var signature = ManifestSignature.Encode(key.SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
        var publicKey = ManifestSignature.PublicKeyText(key);
        var altered = (byte[])manifest.Clone();
        // Flips one bit and keeps the length, so only the signature check can notice the change.
        altered[^5] ^= 1;

        Assert.True(ManifestSignature.Verify(publicKey, manifest, signature));
        Assert.False(ManifestSignature.Verify(publicKey, altered, signature));
        Assert.False(ManifestSignature.Verify(ManifestSignature.PublicKeyText(other), manifest, signature));
        // A valid key on another curve must give false, not an exception; the same holds for the
        // unreadable key and the malformed signatures below.
        Assert.False(ManifestSignature.Verify(ManifestSignature.PublicKeyText(p384), manifest, signature));
        Assert.False(ManifestSignature.Verify("not a key", manifest, signature));
        Assert.False(ManifestSignature.Verify(publicKey, manifest, []));
        Assert.False(ManifestSignature.Verify(publicKey, manifest, "bm90IGEgc2lnbmF0dXJl\n"u8));
        // A good signature followed by a second copy is refused, so extra bytes after a valid one
        // are not ignored.
        Assert.False(ManifestSignature.Verify(publicKey, manifest, [.. signature, .. signature]));
    }
}
