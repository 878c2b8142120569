using Engine.Assets;

namespace Engine.Rendering;

/// <summary>A TrueType font held as its file bytes; backends rasterise glyphs from it as they are needed.</summary>
public sealed class FontAsset(string name, byte[] ttf) : IReleasable
{
    public string Name { get; } = name;
    public byte[] Data { get; } = ttf;

    public object? BackendHandle { get; set; }

    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;

    public static FontAsset FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
}
