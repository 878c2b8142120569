using Engine.Assets;

namespace UpdateWork;

public static partial class FirstUtil
{
    private static string? _packagePath;
    private static string? _packagePathNoTarget;

    /// <summary>The data directory (the data folder joined with "out/").</summary>
    public static string OutDir => PathForms.DataDirectory;

    /// <summary>The download staging directory (the data folder joined with "out_tmp/").</summary>
    public static string OutTmpDir => PathForms.StagingDirectory;

    /// <summary>The log directory (the data folder joined with "log").</summary>
    public static string LogDir => PathForms.LogDirectory;

    /// <summary>
    /// The package platform root: the package root, then <see cref="platform"/>
    /// and "/" when it is set. Cached on first use, so set <see cref="platform"/> first.
    /// </summary>
    public static string PackagePath => _packagePath ??= PlatformPackagePath();

    /// <summary>The package platform root for the current <see cref="platform"/>, not cached.</summary>
    internal static string PlatformPackagePath() =>
        platform.Length == 0 ? GetPackagePathNoTarget() : GetPackagePathNoTarget() + platform + "/";

    /// <summary>The package root, cached on first use.</summary>
    public static string GetPackagePathNoTarget() => _packagePathNoTarget ??= PathForms.PackageRoot();

    /// <summary>The file URL of a path.</summary>
    public static string GetFixPath(string path) => PathForms.FileUrl(path);

    /// <summary>Creates the directory and any missing parents; file-system errors reach the caller.</summary>
    public static void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public static void CreateFileDirectory(string path) => PathForms.CreateFileDirectory(path);

    public static string[] ReadAllLines(string? txt) => PathForms.ReadAllLines(txt);

    public static uint CRC32(byte[] bytes) => Crc32.Compute(bytes);

    /// <summary>XORs every byte with <paramref name="key"/>, in place.</summary>
    public static void SimpleXor(byte[] data, byte key) => Scramble.Xor(data, key);

    /// <summary>Unscrambles the bytes with <see cref="XorKey"/> in place, then decodes them as UTF-8.</summary>
    public static string GetSimpleXorString(byte[] data)
    {
        Scramble.Xor(data, XorKey);
        return System.Text.Encoding.UTF8.GetString(data);
    }

    /// <summary>Forgets the cached package paths (a host or test that moved the package).</summary>
    internal static void ForgetCachedPaths() => _packagePath = _packagePathNoTarget = null;
}
