using System.IO.Compression;

namespace Engine.Web;

/// <summary>
/// Reads files named by local locations: a plain path, a file URL ("file://" or
/// "file:///" followed by an absolute path) or a package URL
/// ("jar:file://" + zip path + "!/" + entry, the read-only package being a zip).
/// Locations are taken literally (no percent-decoding): the system builds them by joining paths.
/// </summary>
public static class LocalResource
{
    public const string FileScheme = "file://";
    public const string PackageScheme = "jar:file://";
    private const string EntrySeparator = "!/";

    /// <summary>
    /// The largest expanded size a package entry may have; a larger one is refused before anything
    /// is read (a small compressed entry can expand to gigabytes).
    /// </summary>
    public static long MaxEntryBytes { get; set; } = 256L * 1024 * 1024;

    /// <summary>True for a file URL or a package URL.</summary>
    public static bool IsLocalUrl(string url) =>
        url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase) || url.StartsWith(PackageScheme, StringComparison.OrdinalIgnoreCase);

    /// <summary>The file path of a file URL; both "file://" and "file:///" before an absolute path give that path.</summary>
    public static string FilePathOf(string fileUrl)
    {
        if (!fileUrl.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"\"{fileUrl}\" is not a file URL.", nameof(fileUrl));
        return Normalize(fileUrl[FileScheme.Length..]);
    }

    /// <summary>The zip path and entry name of a package URL.</summary>
    public static (string ZipPath, string Entry) SplitPackageUrl(string packageUrl)
    {
        if (!packageUrl.StartsWith(PackageScheme, StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"\"{packageUrl}\" is not a package URL.", nameof(packageUrl));
        var rest = packageUrl[PackageScheme.Length..];
        var cut = rest.IndexOf(EntrySeparator, StringComparison.Ordinal);
        if (cut <= 0 || cut + EntrySeparator.Length == rest.Length)
            throw new ArgumentException($"Package URL \"{packageUrl}\" does not name a zip and an entry (ZIP!/ENTRY).", nameof(packageUrl));
        return (Normalize(rest[..cut]), rest[(cut + EntrySeparator.Length)..]);
    }

    /// <summary>
    /// Reads the whole file a location names, on the calling thread (callers are workers already,
    /// so a read costs no further hop); throws <see cref="IOException"/> (or a subclass) when it cannot.
    /// </summary>
    public static byte[] ReadAllBytes(string location, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        if (location.StartsWith(PackageScheme, StringComparison.OrdinalIgnoreCase))
        {
            var (zip, entry) = SplitPackageUrl(location);
            return ReadPackageEntry(zip, entry);
        }
        return File.ReadAllBytes(location.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase) ? FilePathOf(location) : location);
    }

    /// <summary>True when the location names a file (a plain path, a "file://" URL or a package entry).</summary>
    public static bool FileExists(string location)
    {
        if (!location.StartsWith(PackageScheme, StringComparison.OrdinalIgnoreCase))
            return File.Exists(location.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase) ? FilePathOf(location) : location);
        var (zipPath, entry) = SplitPackageUrl(location);
        if (!File.Exists(zipPath)) return false;
        using var zip = ZipFile.OpenRead(zipPath);
        return zip.GetEntry(entry) != null;
    }

    /// <summary>True when the location names a folder: a directory, or a package path that entries lie below.</summary>
    public static bool FolderExists(string location)
    {
        if (!location.StartsWith(PackageScheme, StringComparison.OrdinalIgnoreCase))
            return Directory.Exists(location.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase) ? FilePathOf(location) : location);
        var (zipPath, folder) = SplitPackageUrl(location);
        if (!File.Exists(zipPath)) return false;
        var prefix = folder.TrimEnd('/') + "/";
        using var zip = ZipFile.OpenRead(zipPath);
        return zip.Entries.Any(e => e.FullName.StartsWith(prefix, StringComparison.Ordinal));
    }

    private static byte[] ReadPackageEntry(string zipPath, string entryName)
    {
        using var zip = ZipFile.OpenRead(zipPath);
        var entry = zip.GetEntry(entryName) ?? throw new FileNotFoundException($"Package {zipPath} has no entry {entryName}.", entryName);
        var cap = Math.Min(MaxEntryBytes, Array.MaxLength);
        if (entry.Length > cap)
            throw new IOException($"Package entry {entryName} expands to {entry.Length} bytes, more than the cap of {cap}.");
        // Only the declared length is read, so an entry that expands beyond what it declares cannot grow past the cap either.
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(bytes);
        return bytes;
    }

    // "file:///" + "/abs/path" and "file://" + "/abs/path" both name /abs/path; "/C:/x" names C:/x.
    private static string Normalize(string path)
    {
        while (path.StartsWith("//", StringComparison.Ordinal)) path = path[1..];
        if (path.Length >= 3 && path[0] == '/' && char.IsAsciiLetter(path[1]) && path[2] == ':') path = path[1..];
        return path;
    }
}
