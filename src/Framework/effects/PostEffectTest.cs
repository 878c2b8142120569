using Engine.Core;
using Engine.Rendering;
using Framework.Platform;

namespace Framework.Effects;

/// <summary>
/// Put on a camera: a fixed bloom from a three-pass material. The bright parts
/// of the picture are taken into a quarter-size target (pass 0), blurred into a
/// second one (pass 1) and added back over the picture (pass 2, which reads the
/// blurred image from the material's "_BloomTex").
/// </summary>
[ScriptVisible]
public sealed class PostEffectTest : Component, ICameraImageHook
{
    public const string BloomTextureName = "_BloomTex";

    public Material? _matScreenBloom;

    /// <summary>The bloom material made of the engine's built-in bloom passes.</summary>
    public static Material CreateBloomMaterial() => Material.WithPasses("ScreenBloom",
        Pass("PostEffect/BloomBright"), Pass("PostEffect/BloomBlur"), Pass("PostEffect/BloomCombine"));

    public void OnRenderImage(RenderTarget source, RenderTarget destination)
    {
        if (_matScreenBloom is not { } material)
        {
            RenderTextures.Copy(source, destination);
            return;
        }
        var width = source.Width / 4;
        var height = source.Height / 4;
        var bright = RenderTextures.GetTemporary(Math.Max(1, width), Math.Max(1, height), 0, RenderTargetFormat.Rgba32);
        var blurred = RenderTextures.GetTemporary(Math.Max(1, width), Math.Max(1, height), 0, RenderTargetFormat.Rgba32);
        bright.Filter = FilterMode.Bilinear;
        blurred.Filter = FilterMode.Bilinear;
        RenderTextures.Copy(source, bright, material, 0);
        RenderTextures.Copy(bright, blurred, material, 1);
        material.SetTexture(BloomTextureName, blurred);
        RenderTextures.Copy(source, destination, material, 2);
        RenderTextures.ReleaseTemporary(bright);
        RenderTextures.ReleaseTemporary(blurred);
    }

    private static Shader Pass(string name) =>
        Shader.Find(name) ?? throw new InvalidOperationException($"The engine has no built-in shader {name}.");
}
