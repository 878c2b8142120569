using Engine.Assets;

namespace Engine.Rendering;

/// <summary>
/// A TrueType font held as its file bytes; glyphs are rasterised from it as
/// they are needed. Characters the font lacks are taken from its
/// <see cref="Fallbacks"/>, in order (a Chinese font with a Latin one, say).
/// </summary>
public sealed class FontAsset(string name, byte[] ttf) : IReleasable
{
    public string Name { get; } = name;
    public byte[] Data { get; } = ttf;

    public List<FontAsset> Fallbacks { get; } = new();

    public object? BackendHandle { get; set; }

    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;

    public static FontAsset FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
}
