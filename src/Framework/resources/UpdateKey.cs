using Engine.Assets;
using Engine.Updates;
using Engine.Web;
using UpdateWork;

namespace Framework.Resources;

/// <summary>
/// The public key updates must be signed with: the <see cref="ManifestSignature.PublicKeySetting"/>
/// of the package's own build settings, which the packer writes from the key it signs with. It is
/// read from the read-only package only (never from the data directory or a server), and again
/// whenever the package changes.
/// </summary>
public static class UpdateKey
{
    private static (string Package, string Key)? _read;

    /// <summary>The key text, or empty when the package carries none (then every update is refused).</summary>
    public static string Current
    {
        get
        {
            var package = PathForms.PackageRoot();
            if (_read is { } read && read.Package == package) return read.Key;
            var key = Read(package + ManifestSignature.SettingsFileName);
            _read = (package, key);
            return key;
        }
    }

    /// <summary>Forgets the key read, so the next use reads the package again.</summary>
    public static void Forget() => _read = null;

    private static string Read(string url)
    {
        try
        {
            var bytes = LocalResource.ReadAllBytes(url, CancellationToken.None);
            // Package files are scrambled in builds that say so; this one like every other.
            if (FirstUtil.XorKey != 0) FirstUtil.SimpleXor(bytes, FirstUtil.XorKey);
            return SettingsFile.Parse(System.Text.Encoding.UTF8.GetString(bytes), url).GetString(ManifestSignature.PublicKeySetting, "");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            Diag.Log.Error($"UPDATE: the package's update key cannot be read ({e.Message}); every update will be refused");
            return "";
        }
    }
}
