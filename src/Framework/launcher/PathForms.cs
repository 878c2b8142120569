using Engine.Platform;

namespace UpdateWork;

/// <summary>
/// The path forms every part of the framework takes its file locations from:
/// below the writable data folder, the data directory "out/", the download
/// staging directory "out_tmp/" and the log directory "log"; the read-only
/// package (a zip) as a "jar:file://...!/assets/" URL; data files as file URLs.
/// </summary>
public static class PathForms
{
    private static readonly char[] LineBreaks = ['\r', '\n'];

    /// <summary>The data directory (installed copy of updated files), ending in "out/".</summary>
    public static string DataDirectory => Path.Combine(AppInfo.DataFolder, "out/");

    /// <summary>Where downloads wait before they are installed, ending in "out_tmp/".</summary>
    public static string StagingDirectory => Path.Combine(AppInfo.DataFolder, "out_tmp/");

    /// <summary>The directory of the daily log files.</summary>
    public static string LogDirectory => Path.Combine(AppInfo.DataFolder, "log");

    /// <summary>The package root URL, computed from the package path on every call.</summary>
    public static string PackageRoot() => "jar:file://" + ForwardSlashes(AppInfo.PackagePath) + "!/assets/";

    /// <summary>
    /// The file URL of a data-directory file. Leading slashes of an absolute
    /// path are folded into the "file:///" prefix so the URL stays well formed.
    /// </summary>
    public static string FileUrl(string path) => "file:///" + ForwardSlashes(path).TrimStart('/');

    /// <summary>Lines of a text split at every carriage return and line feed, empty ones dropped, not trimmed.</summary>
    public static string[] ReadAllLines(string? txt) =>
        string.IsNullOrEmpty(txt) ? [] : txt.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Creates the directory of a file path (with missing parents); file-system errors reach the caller.</summary>
    public static void CreateFileDirectory(string filePath)
    {
        var directory = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
    }

    private static string ForwardSlashes(string path) => path.Replace('\\', '/');
}
