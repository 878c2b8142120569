using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.Bundles;
using Engine.Rendering;
using Engine.Templates;

namespace Framework.Resources;

/// <summary>
/// Assets for templates stored in bundles. A reference is "bundle.ab#asset"
/// (a bundle the resource manager holds) or just "asset" (in the template's own
/// bundle), with "#sprite" after an atlas asset for one of its sprites. Asset
/// kinds become what templates need: text as a shader source or an atlas
/// description (a sprite atlas JSON whose "texture" names a picture of the
/// same bundle), templates as object templates.
/// </summary>
internal sealed class BundleAssets(Bundle? home) : IAssetSource
{
    private static readonly ConditionalWeakTable<TextAsset, Shader> Shaders = new();
    private static readonly ConditionalWeakTable<TextAsset, SpriteAtlas> Atlases = new();

    public object? Find(string reference, Type wanted)
    {
        var parts = reference.Split('#');
        var bundle = home;
        var at = 0;
        if (parts[0].EndsWith(".ab", StringComparison.OrdinalIgnoreCase))
        {
            var held = ResourceManager.Instance?.LoadExistsAsset<object>(parts[0].ToLowerInvariant(), showError: false);
            // A bundle's asset registered in its place (the launcher's game font) stands for that bundle's asset.
            if (held is not (Bundle or null)) return parts.Length == 2 ? Convert(held, wanted, parts[1]) : null;
            bundle = held as Bundle;
            at = 1;
        }
        if (bundle == null || bundle.IsClosed || parts.Length <= at) return null;
        var asset = bundle.LoadAsset(parts[at]);
        if (parts.Length == at + 2)
            return wanted == typeof(Sprite) && asset is TextAsset atlasText ? AtlasOf(atlasText, bundle)?.Get(parts[at + 1]) : null;
        return Convert(asset, wanted, parts[at]);
    }

    internal static object? Convert(object? asset, Type wanted, string name)
    {
        if (asset == null) return null;
        if (wanted.IsInstanceOfType(asset)) return asset;
        return (asset, wanted) switch
        {
            (Texture t, _) when wanted == typeof(Sprite) => Sprite.Whole(t),
            (TemplateAsset t, _) when wanted == typeof(ObjectTemplate) => ObjectTemplate.Parse(t.Json, t.Name),
            (TextAsset t, _) when wanted == typeof(Shader) => ShaderOf(t, name),
            _ => null,
        };
    }

    /// <summary>A shader made from a text asset of GLSL (a fragment stage over the default vertex stage), one per asset.</summary>
    internal static Shader ShaderOf(TextAsset text, string name) =>
        Shaders.GetValue(text, t => Shader.FromSource(name, null, t.Text));

    private static SpriteAtlas? AtlasOf(TextAsset text, Bundle bundle)
    {
        if (Atlases.TryGetValue(text, out var known)) return known;
        var texture = bundle.LoadAsset(SpriteAtlas.TextureNameOf(text.Text, text.Name)) as Texture;
        if (texture == null) return null;
        var atlas = SpriteAtlas.Parse(text.Name, text.Text, texture, text.Name);
        Atlases.AddOrUpdate(text, atlas);
        return atlas;
    }
}
