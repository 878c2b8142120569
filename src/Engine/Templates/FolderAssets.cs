using Engine.Rendering;

namespace Engine.Templates;

/// <summary>
/// Assets read from a content folder by relative path: pictures (.png, .jpg)
/// as textures, .ttf fonts, ".atlas.json" files as sprite atlases (their
/// texture beside them), "file.atlas.json#name" as one sprite, other .json
/// files as templates. Each file is read once.
/// </summary>
public sealed class FolderAssets(string root) : IAssetSource
{
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    public string Root { get; } = Path.GetFullPath(root);

    public object? Find(string reference, Type wanted)
    {
        var hash = reference.IndexOf('#');
        if (hash >= 0)
        {
            if (wanted != typeof(Sprite)) return null;
            return (Load(reference[..hash]) as SpriteAtlas)?.Get(reference[(hash + 1)..]);
        }
        var asset = Load(reference);
        if (asset is Texture texture && wanted == typeof(Sprite)) return Sprite.Whole(texture);
        return wanted.IsInstanceOfType(asset) ? asset : null;
    }

    private object? Load(string relative)
    {
        if (_loaded.TryGetValue(relative, out var known)) return known;
        var path = Path.GetFullPath(Path.Combine(Root, relative));
        // Names stay inside the content folder.
        if (!path.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path)) return null;
        object asset = relative.ToLowerInvariant() switch
        {
            var n when n.EndsWith(".png") || n.EndsWith(".jpg") || n.EndsWith(".jpeg") => Texture.Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)),
            var n when n.EndsWith(".ttf") => FontAsset.FromFile(path),
            var n when n.EndsWith(".atlas.json") => LoadAtlas(relative, path),
            var n when n.EndsWith(".json") => ObjectTemplate.Load(path),
            _ => throw new InvalidDataException($"{path}: no asset kind is known for this file."),
        };
        _loaded[relative] = asset;
        return asset;
    }

    private SpriteAtlas LoadAtlas(string relative, string path)
    {
        var json = File.ReadAllText(path);
        var textureName = Path.Combine(Path.GetDirectoryName(relative) ?? "", SpriteAtlas.TextureNameOf(json, path));
        var texture = Load(textureName) as Texture ?? throw new InvalidDataException($"{path}: its texture {textureName} is missing.");
        var name = Path.GetFileName(path);
        return SpriteAtlas.Parse(name[..^".atlas.json".Length], json, texture, path);
    }
}
