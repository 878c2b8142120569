using Engine.Bundles;
using Framework.Resources;
using Framework.Tests.Support;

namespace Framework.Tests.Resources;

/// <summary>A resource fixture whose atlas, shader and font tables start empty; atlas bundles are built from the gallery's atlas picture.</summary>
public abstract class UIResourceFixture : ResourceFixture
{
    protected UIResourceFixture() => Forget();

    public override void Dispose()
    {
        Forget();
        base.Dispose();
    }

    private static void Forget()
    {
        AtlasUtil._atlasDic.Clear();
        CommonUtil._shaderDic.Clear();
        CommonUtil._fonts.Clear();
        CommonUtil.GameFont = null;
        GrayUtil._grayMat = null;
    }

    protected static byte[] AtlasPicture() => RepositoryFiles.Read("content", "ui", "atlas", "gallery.png");

    protected static byte[] GameFontBytes() => RepositoryFiles.Read("content", "fonts", "gamefont.ttf");

    /// <summary>An atlas bundle as the packer makes one: picture, atlas description and the template with its sprites.</summary>
    protected static void AtlasBundle(string atlas, params string[] sprites)
    {
        var description = """{ "texture": "picture", "sprites": [ { "name": "button", "rect": [8, 0, 48, 48], "border": [14, 14, 14, 14] }, { "name": "star", "rect": [128, 104, 48, 48] } ] }""";
        var spts = string.Join(", ", sprites.Select(s => $$"""{ "asset": "sprites", "sprite": "{{s}}" }"""));
        var template = $$"""{ "name": "{{atlas}}_atlas", "components": [ { "type": "AtlasInfos", "fields": { "spts": [ {{spts}} ] } } ] }""";
        var bytes = new BundleWriter()
            .Add("picture", AssetKind.Texture, AtlasPicture())
            .AddText("sprites", description)
            .Add(atlas + "_atlas", AssetKind.Template, System.Text.Encoding.UTF8.GetBytes(template))
            .ToBytes();
        DataBundle($"lib/atlas/{atlas}/{atlas}_atlas.ab", bytes);
    }
}
