using System.Security.Cryptography;
using Engine.Updates;

namespace Packer.Signing;

/// <summary>
/// The private key update manifests are signed with: a P-256 key in a PEM file
/// (PKCS#8) that never enters the repository. Without a key file of their own,
/// builds use a development key in the user's data folder, made on first use.
/// </summary>
public sealed class SigningKey
{
    public const string DefaultFileName = "update-signing-key.pem";
    private readonly byte[] _scalar;

    private SigningKey(byte[] scalar, string publicKey, string path)
    {
        _scalar = scalar;
        PublicKey = publicKey;
        Path = path;
    }

    /// <summary>The public half as clients read it (base64 SubjectPublicKeyInfo).</summary>
    public string PublicKey { get; }

    /// <summary>The key file.</summary>
    public string Path { get; }

    /// <summary>Where the development key lives: the user's data folder, outside any checkout.</summary>
    public static string DefaultPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) throw new IOException("there is no user data folder for the development signing key; name a key file with --key.");
        return System.IO.Path.Combine(root, "RpgClientPacker", DefaultFileName);
    }

    /// <summary>Reads a key file; throws <see cref="IOException"/> when it is missing or holds no P-256 private key.</summary>
    public static SigningKey Load(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (!File.Exists(full)) throw new FileNotFoundException($"the signing key {full} does not exist.", full);
        using var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(full));
            var parameters = key.ExportParameters(true);
            if (parameters.Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value || parameters.D is not { Length: 32 })
                throw new IOException($"the signing key {full} is not a P-256 key.");
            return new SigningKey(parameters.D, ManifestSignature.PublicKeyText(key), full);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            throw new IOException($"the signing key {full} holds no readable private key: {e.Message}", e);
        }
    }

    /// <summary>Reads the key file, first making a new key pair there when there is none (<paramref name="created"/> true).</summary>
    public static SigningKey LoadOrCreate(string path, out bool created)
    {
        var full = System.IO.Path.GetFullPath(path);
        created = !File.Exists(full) && Create(full);
        return Load(full);
    }

    /// <summary>The 64-byte signature of <paramref name="bytes"/>; the same bytes always get the same signature.</summary>
    public byte[] Sign(ReadOnlySpan<byte> bytes) => DeterministicEcdsa.Sign(_scalar, bytes);

    /// <summary>
    /// Writes a new key pair; false when another build made one there first. The key is
    /// written beside its place and moved in whole, so no build ever reads half a key.
    /// </summary>
    private static bool Create(string path)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var folder = System.IO.Path.GetDirectoryName(path)!;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // Only its owner may read a private key.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new StreamWriter(temp, options)) file.Write(key.ExportPkcs8PrivateKeyPem());
        try
        {
            File.Move(temp, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temp);
            return false;
        }
    }
}
