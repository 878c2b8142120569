using Engine.Bundles;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Diag;
using Framework.Platform;

namespace Framework.Resources;

/// <summary>
/// Sprites by atlas and name. An atlas is loaded once from its bundle
/// "lib/atlas/{0}/{0}_atlas.ab", whose template "{0}_atlas" carries an
/// <see cref="AtlasInfos"/>, and stays in the table for the rest of the run.
/// </summary>
[ScriptVisible]
public static class AtlasUtil
{
    public const string AtlasPathFormat = "lib/atlas/{0}/{0}_atlas.ab";
    public const string ImageGoneText = "图片被删除";

    internal static readonly Dictionary<string, Dictionary<string, Sprite>> _atlasDic = new(StringComparer.Ordinal);

    /// <summary>Shows a sprite in an image, loading its atlas first when needed; with <paramref name="isSetNative"/> the image takes the sprite's size.</summary>
    public static void SetSprite(UIImage? image, string atlas, string sptName, bool isSetNative)
    {
        if (image == null || IsGone(image))
        {
            Log.Error(ImageGoneText);
            return;
        }
        if (_atlasDic.TryGetValue(atlas, out var sprites))
        {
            if (!sprites.TryGetValue(sptName, out var sprite)) return;
            image.Sprite = sprite;
            if (isSetNative) image.SetNativeSize();
            return;
        }
        Load(atlas, (o, _) =>
        {
            LoadAtlas(o, atlas);
            if (_atlasDic.ContainsKey(atlas)) SetSprite(image, atlas, sptName, isSetNative);
        });
    }

    /// <summary>The same for a scene sprite renderer (no resizing).</summary>
    public static void SetSpriteRenderer(SpriteRenderer? renderer, string atlas, string sptName)
    {
        if (renderer == null || IsGone(renderer))
        {
            Log.Error(ImageGoneText);
            return;
        }
        if (_atlasDic.TryGetValue(atlas, out var sprites))
        {
            if (sprites.TryGetValue(sptName, out var sprite)) renderer.Sprite = sprite;
            return;
        }
        Load(atlas, (o, _) =>
        {
            LoadAtlas(o, atlas);
            if (_atlasDic.ContainsKey(atlas)) SetSpriteRenderer(renderer, atlas, sptName);
        });
    }

    /// <summary>Loads an atlas into the table, then calls back with the answer and the path (not when the atlas could not be loaded).</summary>
    public static void PreloadAtlas(string atlasName, LoadAssetFinish? backAction)
    {
        Load(atlasName, (o, path) =>
        {
            LoadAtlas(o, atlasName);
            if (_atlasDic.ContainsKey(atlasName)) backAction?.Invoke(o, path);
        });
    }

    /// <summary>Fills the table from a loaded atlas bundle, or from its template itself.</summary>
    public static void LoadAtlas(object? o, string atlasName)
    {
        if (_atlasDic.ContainsKey(atlasName)) return;
        var bundle = o as Bundle;
        var asset = bundle != null ? bundle.LoadAsset(atlasName + "_atlas") : o;
        var infos = TemplateComponents.Read<AtlasInfos>(asset, bundle, out var problem);
        if (infos == null)
        {
            Log.Error($"AtlasUtil: atlas {atlasName} could not be loaded: {problem}");
            return;
        }
        var sprites = new Dictionary<string, Sprite>(infos.spts.Length, StringComparer.Ordinal);
        foreach (var sprite in infos.spts)
            if (sprite != null) sprites[sprite.Name] = sprite;
        _atlasDic[atlasName] = sprites;
    }

    public static Sprite? GetSprite(string atlas, string sptName) =>
        _atlasDic.TryGetValue(atlas, out var sprites) ? sprites.GetValueOrDefault(sptName) : null;

    public static Dictionary<string, Sprite>? GetSpriteDic(string atlas) => _atlasDic.GetValueOrDefault(atlas);

    // Destroyed, or to be destroyed at the end of this frame.
    private static bool IsGone(Component c) => c.IsDestroyed || c.SceneObject.IsDestroyed || c.SceneObject.IsDestroyPending;

    private static void Load(string atlas, LoadAssetFinish answer)
    {
        var manager = ResourceManager.Instance;
        if (manager == null)
        {
            Log.Error($"AtlasUtil: atlas {atlas} cannot load while the application quits");
            return;
        }
        manager.LoadAsset(string.Format(AtlasPathFormat, atlas), answer, 1);
    }
}
