using System.Security.Cryptography;
using System.Text;
using Engine.Updates;
using Packer.Build;
using Packer.Signing;

namespace Packer.Tests;

/// <summary>Every version is signed: manifest, signature, the package's public key, deterministic signatures.</summary>
public sealed class SigningTests : IDisposable
{
    private readonly TestContent _content = new();
    private readonly string _keys = Directory.CreateTempSubdirectory("keys").FullName;

    public void Dispose()
    {
        _content.Dispose();
        Directory.Delete(_keys, true);
    }

    [Fact]
    public void Each_version_has_a_manifest_signed_by_the_key_the_package_carries_naming_every_list_and_file_exactly()
    {
        _content.Write("updates/1.0.1/scripts/game/Extra.lua", "return 2\n");
        var result = ContentBuilder.Build(_content.Root, _content.Out, TestKey.Key);
        var zip = PackedOutput.ZipEntries(result.PackagePath);

        var publicKey = Engine.Assets.SettingsFile.Parse(Encoding.UTF8.GetString(zip["assets/build-settings.json"])).GetString("updatePublicKey");
        Assert.Equal(TestKey.Key.PublicKey, publicKey);
        Assert.Equal(result.PublicKey, publicKey);
        foreach (var version in result.Versions)
        {
            var root = Path.Combine(result.ServerRoot, version);
            var bytes = File.ReadAllBytes(Path.Combine(root, "manifest.json"));
            Assert.True(ManifestSignature.Verify(publicKey, bytes, File.ReadAllBytes(Path.Combine(root, "manifest.sig"))), version);

            var manifest = UpdateManifest.Parse(bytes);
            Assert.Equal(version, manifest.Version);
            Assert.Equal(new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.Zero), manifest.Expires);
            foreach (var list in new[] { "filelist.txt", "basefilelist.txt" })
                Assert.True(manifest.Lists[list].Matches(File.ReadAllBytes(Path.Combine(root, list))), list);
            var listed = PackedOutput.FileList(File.ReadAllBytes(Path.Combine(root, "filelist.txt")));
            Assert.Equal(listed.Keys.Order(StringComparer.Ordinal), manifest.Files.Keys);
            foreach (var key in listed.Keys)
            {
                // Files the package already holds are not on the server; their signed copy is the package's.
                var onServer = Path.Combine(root, key);
                var file = File.Exists(onServer) ? File.ReadAllBytes(onServer) : zip["assets/" + key];
                Assert.True(manifest.Files[key].Matches(file), version + " " + key);
            }
        }
    }

    [Fact]
    public void A_release_pin_of_the_same_key_builds_and_the_expiry_can_be_given_for_one_build()
    {
        _content.Write("build-settings.json", $"{{ \"updatePublicKey\": \"{TestKey.Key.PublicKey}\", \"updateManifestExpires\": \"2031-01-01T00:00:00Z\" }}");
        var expires = new DateTimeOffset(2027, 3, 4, 5, 6, 7, TimeSpan.Zero);

        var result = ContentBuilder.Build(_content.Root, _content.Out, TestKey.Key, expires);

        var manifest = UpdateManifest.Parse(File.ReadAllBytes(Path.Combine(result.ServerRoot, "1.0.0", "manifest.json")));
        Assert.Equal(expires, manifest.Expires);
        Assert.Contains("\"expires\": \"2027-03-04T05:06:07Z\"", File.ReadAllText(Path.Combine(result.ServerRoot, "1.0.0", "manifest.json")));
    }

    // RFC 6979, appendix A.2.5: P-256 with SHA-256.
    [Theory]
    [InlineData("sample", "EFD48B2AACB6A8FD1140DD9CD45E81D69D2C877B56AAF991C34D0EA84EAF3716", "F7CB1C942D657C41D436C7A1B6E29F65F3E900DBB9AFF4064DC4AB2F843ACDA8")]
    [InlineData("test", "F1ABB023518351CD71D881567B1EA663ED3EFCF6C5132B354F28D3B0B7D38367", "019F4113742A2B14BD25926B49C649155F267E60D3814B4C0CC84250E46F0083")]
    public void Signatures_are_those_of_the_deterministic_scheme_and_verify_with_the_standard_library(string message, string r, string s)
    {
        var d = Convert.FromHexString("C9AFA9D845BA75166B5C215767B1D6934E50C3DB36E89B127B8A622B120F6721");

        var signature = DeterministicEcdsa.Sign(d, Encoding.ASCII.GetBytes(message));

        Assert.Equal(r + s, Convert.ToHexString(signature));
        using var key = ECDsa.Create();
        key.ImportParameters(new ECParameters { Curve = ECCurve.NamedCurves.nistP256, D = d });
        Assert.True(key.VerifyData(Encoding.ASCII.GetBytes(message), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    [Fact]
    public void A_key_is_made_once_readable_only_by_its_owner_and_then_read_back()
    {
        var path = Path.Combine(_keys, "nested", SigningKey.DefaultFileName);

        var made = SigningKey.LoadOrCreate(path, out var created);
        var again = SigningKey.LoadOrCreate(path, out var createdAgain);
        var other = SigningKey.LoadOrCreate(Path.Combine(_keys, "other.pem"), out _);

        Assert.True(created);
        Assert.False(createdAgain);
        Assert.Equal(made.PublicKey, again.PublicKey);
        Assert.NotEqual(made.PublicKey, other.PublicKey);
        Assert.StartsWith("-----BEGIN PRIVATE KEY-----", File.ReadAllText(path));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(path)!, "*.tmp"));
        var manifest = "manifest"u8.ToArray();
        Assert.True(ManifestSignature.Verify(made.PublicKey, manifest, ManifestSignature.Encode(again.Sign(manifest))));
        Assert.False(ManifestSignature.Verify(other.PublicKey, manifest, ManifestSignature.Encode(made.Sign(manifest))));
    }

    [Theory]
    [InlineData("missing.pem", null, "does not exist")]
    [InlineData("public.pem", "public", "holds no readable private key")]
    [InlineData("p384.pem", "p384", "is not a P-256 key")]
    public void A_key_file_that_is_missing_or_not_a_p256_private_key_is_refused(string name, string? kind, string message)
    {
        var path = Path.Combine(_keys, name);
        using var p256 = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        if (kind == "public") File.WriteAllText(path, p256.ExportSubjectPublicKeyInfoPem());
        if (kind == "p384") File.WriteAllText(path, p384.ExportPkcs8PrivateKeyPem());

        var e = Assert.ThrowsAny<IOException>(() => SigningKey.Load(path));

        Assert.Contains(message, e.Message);
    }
}
