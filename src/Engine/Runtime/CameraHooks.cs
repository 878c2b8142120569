using Engine.Diagnostics;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Runtime;

/// <summary>
/// Runs the hooks of one camera around its drawing: the before-render hooks,
/// then, when the camera has image hooks, its picture is drawn into a
/// temporary target, handed through every image hook in component order and
/// put on the screen in the camera's area; then the after-render hooks. A hook
/// that throws is written to the console and the frame goes on.
/// </summary>
internal sealed class CameraHooks
{
    private readonly List<ICameraImageHook> _imageHooks = new();
    private readonly List<ICameraRenderHook> _renderHooks = new();
    private RenderTarget? _picture;

    /// <summary>Calls the before-render hooks and, when there are image hooks, starts drawing into the camera's picture.</summary>
    public void Begin(IRenderBackend backend, Camera camera)
    {
        _imageHooks.Clear();
        _renderHooks.Clear();
        // Indexed, so that looking for hooks every frame makes no enumerator.
        var components = camera.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is ICameraImageHook image) _imageHooks.Add(image);
            if (c is ICameraRenderHook render) _renderHooks.Add(render);
        }
        foreach (var hook in _renderHooks) Guard(hook, static h => h.OnPreRender());
        if (_imageHooks.Count == 0) return;
        _picture = RenderTextures.GetTemporary(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), 24);
        backend.BeginTarget(_picture);
    }

    /// <summary>Finishes the camera's picture through its image hooks onto the screen, then calls the after-render hooks.</summary>
    public void End(IRenderBackend backend, Camera camera)
    {
        if (_picture is { } source)
        {
            _picture = null;
            backend.EndTarget();
            foreach (var hook in _imageHooks)
            {
                var destination = RenderTextures.GetTemporary(source.Width, source.Height, 24);
                try
                {
                    hook.OnRenderImage(source, destination);
                }
                catch (Exception e)
                {
                    EngineConsole.Exception(e);
                }
                RenderTextures.ReleaseTemporary(source);
                source = destination;
            }
            backend.Present(source, camera.PixelRect);
            RenderTextures.ReleaseTemporary(source);
        }
        foreach (var hook in _renderHooks) Guard(hook, static h => h.OnPostRender());
    }

    private static void Guard(ICameraRenderHook hook, Action<ICameraRenderHook> call)
    {
        try
        {
            call(hook);
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
        }
    }
}
