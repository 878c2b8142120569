namespace Engine.Rendering;

/// <summary>A TrueType font held as its file bytes; backends rasterise glyphs from it as they are needed.</summary>
public sealed class FontAsset(string name, byte[] ttf)
{
    public string Name { get; } = name;
    public byte[] Data { get; } = ttf;

    public object? BackendHandle { get; set; }

    public static FontAsset FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
}
