/*
 * Draws into off-screen render targets and copies images between them or onto the window. Copy and
 * Present both end in DrawImage, which replaces the pixels below instead of blending and can run a
 * material pass. TargetFor gives a target its GPU texture on first use, keeps it in the target's
 * BackendHandle and lists the target in _targets. ReleaseDroppedTargets, called at the end of a
 * frame, and DisposeTargets free those textures through ReleaseTarget.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using Material = Engine.Rendering.Material;
using RectangleF = System.Drawing.RectangleF;
using RlColor = Raylib_cs.Color;

namespace Engine.Runtime;

public sealed partial class RaylibBackend
{
    // glBlendFunc(GL_ONE, GL_ZERO) with GL_FUNC_ADD: the drawn pixel replaces what was there.
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private readonly List<RenderTarget> _targets = new();
    private readonly List<RenderTarget> _droppedTargets = new();
    private Color _clearColor;

    public void BeginTarget(RenderTarget target)
    {
        // Making a render texture changes the bound framebuffer, so the target's texture is
        // fetched before BeginTextureMode.
        var gpu = TargetFor(target);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(gpu);
        Raylib.ClearBackground(ToRl(_clearColor));
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// raylib goes back to the window here, not to a target begun earlier, so targets do not nest.
    /// </summary>
    public void EndTarget() => Raylib.EndTextureMode();

    public void Copy(RenderTarget source, RenderTarget destination, Material? material, int pass)
    {
        var from = TargetFor(source);
        var to = TargetFor(destination);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(to);
        DrawImage(from, source, new RectangleF(0, 0, source.Width, source.Height),
            new Rectangle(0, 0, destination.Width, destination.Height), material, pass);
        Raylib.EndTextureMode();
        _drawCalls++;
    }

    /// <summary>
    /// The same area serves as source part and as window destination, so the image appears at its
    /// own size and place.
    /// </summary>
    public void Present(RenderTarget source, RectangleF area)
    {
        var from = TargetFor(source);
        Rlgl.DrawRenderBatchActive();
        DrawImage(from, source, area, ToRl(area), null, 0);
        _drawCalls++;
    }

    private void DrawImage(RenderTexture2D from, RenderTarget source, RectangleF part, Rectangle to, Material? material, int pass)
    {
        Filter(from, source);
        // No material, a default pass shader and one that did not compile all give null: a plain
        // copy.
        var shader = material?.PassShader(pass) is { IsDefault: false } s ? ShaderFor(s) : null;
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        if (shader is { } program)
        {
            Raylib.BeginShaderMode(program);
            var texel = Raylib.GetShaderLocation(program, "texelSize");
            if (texel >= 0) Raylib.SetShaderValue(program, texel, new Vector2(1f / source.Width, 1f / source.Height), ShaderUniformDataType.Vec2);
            foreach (var (name, image) in material!.ImageSlots)
            {
                var slot = Raylib.GetShaderLocation(program, name);
                // A name the program does not use is skipped before TargetFor, so no GPU texture
                // is made for it.
                if (slot < 0) continue;
                var bound = TargetFor(image);
                Filter(bound, image);
                Raylib.SetShaderValueTexture(program, slot, bound.Texture);
            }
        }
        // Render targets keep their rows bottom up; a negative source height turns them upright.
        var flipped = new Rectangle(part.X, source.Height - part.Y - part.Height, part.Width, -part.Height);
        // With a source 100 high, a part at Y 10 and 30 high becomes Y 60 and height -30: rows 60
        // to 90 from the bottom, read downwards.
        Raylib.DrawTexturePro(from.Texture, flipped, to, Vector2.Zero, 0f, RlColor.White);
        if (shader != null) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    private static void Filter(RenderTexture2D gpu, RenderTarget target) =>
        Raylib.SetTextureFilter(gpu.Texture, target.Filter == FilterMode.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);

    private RenderTexture2D TargetFor(RenderTarget target)
    {
        if (target.BackendHandle is RenderTexture2D known) return known;
        var made = Raylib.LoadRenderTexture(target.Width, target.Height);
        // Thrown before the handle is stored, so a later call tries again.
        if (!Raylib.IsRenderTextureValid(made)) throw new InvalidOperationException($"RENDER: could not make a {target} render target.");
        Raylib.SetTextureWrap(made.Texture, TextureWrap.Clamp);
        target.BackendHandle = made;
        _targets.Add(target);
        return made;
    }

    /// <summary>Frees the GPU side of targets the pool no longer keeps.</summary>
    private void ReleaseDroppedTargets()
    {
        RenderTextures.TakeDropped(_droppedTargets);
        foreach (var t in _droppedTargets) ReleaseTarget(t);
        _droppedTargets.Clear();
    }

    private void ReleaseTarget(RenderTarget target)
    {
        if (target.BackendHandle is not RenderTexture2D gpu) return;
        Raylib.UnloadRenderTexture(gpu);
        target.BackendHandle = null;
        _targets.Remove(target);
    }

    private void DisposeTargets()
    {
        // ReleaseTarget removes from _targets, so the loop runs over a copy.
        foreach (var t in _targets.ToArray()) ReleaseTarget(t);
    }
}
