using Engine.Core;
using Engine.Rendering;
using Framework.Platform;

namespace Framework.Effects;

/// <summary>Put on a camera: calls script callbacks just before and just after the camera draws.</summary>
[ScriptVisible]
public sealed class PostEffectOp : Component, ICameraRenderHook
{
    public Action? _preCallBack;
    public Action? _postCallBack;

    /// <summary>Stores both callbacks; either may be null.</summary>
    public void SetCallback(Action? pre, Action? post)
    {
        _preCallBack = pre;
        _postCallBack = post;
    }

    public void OnPreRender() => _preCallBack?.Invoke();

    public void OnPostRender() => _postCallBack?.Invoke();
}
