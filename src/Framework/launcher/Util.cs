using Engine.Assets;
using Engine.Core;
using Engine.Platform;
using Framework.Diag;
using Framework.Platform;

namespace UpdateWork;

/// <summary>
/// The path forms for the game proper (the resource manager uses them) and
/// the script-archive unmasking. Package paths are computed once and cached.
/// </summary>
[ScriptVisible]
public static class Util
{
    private static string _packagePath = "";
    private static string? AssetPath;
    private static string? AssetPathPathNoTarget;
    private static string? AssetPathABLoad;

    /// <summary>The data directory, as <see cref="FirstUtil.OutDir"/>.</summary>
    public static string OutDir => PathForms.DataDirectory;

    /// <summary>The platform folder name.</summary>
    public static string GetTargetPath() => AppInfo.PlatformFolder;

    /// <summary>The package platform root, computed once.</summary>
    public static string PackagePath
    {
        get
        {
            if (_packagePath.Length == 0) _packagePath = PlatformRoot();
            return _packagePath;
        }
    }

    public static string GetPackagePath() => AssetPath ??= PlatformRoot();

    /// <summary>The package platform root where bundles are opened from the package.</summary>
    public static string GetPackagePathForBundles() => AssetPathABLoad ??= PlatformRoot();

    public static string GetPackagePathNoTarget() => AssetPathPathNoTarget ??= PathForms.PackageRoot();

    /// <summary>The package root, computed on every call.</summary>
    public static string GetLocalPackagePathNoTarget() => PathForms.PackageRoot();

    public static string[] ReadAllLines(string? txt) => PathForms.ReadAllLines(txt);

    /// <summary>Creates the directory and any missing parents; file-system errors reach the caller.</summary>
    public static void CreateBaseDirectory(string dirName) => Directory.CreateDirectory(dirName);

    public static void CreateFileDirectory(string filePath) => PathForms.CreateFileDirectory(filePath);

    public static void SimpleXor(byte[] data, byte key) => Scramble.Xor(data, key);

    /// <summary>Unmasks a script archive in place; one shorter than its seed is left as it is and logged.</summary>
    public static void _MaskData(byte[] data)
    {
        if (!Scramble.UnmaskArchive(data))
            Log.Error($"UTIL: script archive of {data.Length} bytes is shorter than its {Scramble.SeedSize}-byte seed; left as it is");
    }

    /// <summary>The fourth "/" piece from the end of the package path ("" when it has fewer); a desktop-editor helper.</summary>
    public static string GetProjectName()
    {
        var pieces = AppInfo.PackagePath.Split('/');
        return pieces.Length >= 4 ? pieces[^4] : "";
    }

    /// <summary>A desktop-editor hook; nothing to do in the game.</summary>
    public static void RefreshShaderInEditor(SceneObject go)
    {
    }

    /// <summary>Forgets the cached package paths (a host or test that moved the package).</summary>
    internal static void ForgetCachedPaths()
    {
        _packagePath = "";
        AssetPath = AssetPathPathNoTarget = AssetPathABLoad = null;
    }

    private static string PlatformRoot() => PathForms.PackageRoot() + GetTargetPath() + "/";
}
