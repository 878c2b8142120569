using Engine.Core;
using Engine.Rendering;
using Framework.Platform;

namespace Framework.Effects;

/// <summary>
/// Put on a camera: hands the camera's finished picture to a script callback
/// (source, destination) that must fill the destination; without a callback
/// the picture passes unchanged.
/// </summary>
[ScriptVisible]
public sealed class PostEffect : Component, ICameraImageHook
{
    public Action<RenderTarget, RenderTarget>? _callback;

    /// <summary>Stores the callback; null removes it.</summary>
    public void SetCallback(Action<RenderTarget, RenderTarget>? cb) => _callback = cb;

    public void OnRenderImage(RenderTarget source, RenderTarget destination)
    {
        if (_callback != null)
        {
            _callback(source, destination);
            return;
        }
        RenderTextures.Copy(source, destination);
    }
}
