namespace Packer.Layout;

/// <summary>A bundle as a layout defines it: name, flags, direct dependencies and assets, with where it was defined.</summary>
public sealed class BundleDefinition(string name, bool isScene, bool isBase, string layoutFile, int line)
{
    public string Name { get; } = name;

    public bool IsScene { get; } = isScene;

    /// <summary>Listed in the base file list: it must be present before the game starts.</summary>
    public bool IsBase { get; } = isBase;

    public string LayoutFile { get; } = layoutFile;

    public int Line { get; } = line;

    public List<(string Name, int Line)> Depends { get; } = new();

    public List<AssetSource> Assets { get; } = new();
}
