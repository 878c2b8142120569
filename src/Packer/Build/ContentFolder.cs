namespace Packer.Build;

/// <summary>The content folder: finds files by their content-relative names and reports what is missing.</summary>
public sealed class ContentFolder(string root)
{
    public string Root { get; } = Path.GetFullPath(root);

    public string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    public bool Exists(string relative) => File.Exists(PathOf(relative));

    /// <summary>The bytes of a file the content itself needs; its absence is reported against that file.</summary>
    public byte[] ReadRequired(string relative, string why)
    {
        var path = PathOf(relative);
        return File.Exists(path) ? File.ReadAllBytes(path) : throw new ContentError(relative, 0, $"missing: {why}.");
    }

    /// <summary>The bytes of a file a layout names, relative to the content folder; faults are reported at the layout line.</summary>
    public byte[] ReadNamed(string relative, string layoutFile, int line)
    {
        if (relative.StartsWith('/') || relative.Contains('\\') || relative.Contains(':') || relative.Split('/').Contains(".."))
            throw new ContentError(layoutFile, line, $"file {relative} must be a path inside the content folder.");
        var path = PathOf(relative);
        return File.Exists(path) ? File.ReadAllBytes(path) : throw new ContentError(layoutFile, line, $"missing file {relative}.");
    }

    /// <summary>Every file below a folder, as content-relative names in ordinal order (none when the folder is absent).</summary>
    public IEnumerable<string> FilesBelow(string relativeFolder)
    {
        var folder = PathOf(relativeFolder);
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
