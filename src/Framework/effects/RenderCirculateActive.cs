using Engine.Animations;
using Engine.Core;
using Engine.Rendering;
using Framework.Diag;

namespace Framework.Effects;

/// <summary>
/// Replays a one-shot effect every <see cref="CirculateTime"/> seconds while some of
/// its renderers are seen by a camera, by hiding and showing the object (which
/// restarts its particle systems and animations). A period of -1 is worked out
/// at start from the longest particle system (duration and start delay),
/// animation clip or animator clip in it.
/// </summary>
public sealed class RenderCirculateActive : Component
{
    public const string NoPeriodMessage = "RenderCirculateActive：未找到粒子系统、动画或动画控制器组件，无法自动计算循环时间";

    public List<Renderer>? _renderer;
    public float CirculateTime = -1f;

    /// <summary>Set to restart on the next frame.</summary>
    public bool ManualRender;
    public float _passTime;

    protected override void OnStart()
    {
        _renderer = SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true);
        if (CirculateTime > 0) return;
        var period = CirculateTime;
        foreach (var ps in SceneObject.GetComponentsInChildren<ParticleSystem>())
        {
            ps.PlaybackSpeed = 1f;
            period = Math.Max(period, ps.Duration + ps.StartDelay);
        }
        foreach (var animation in SceneObject.GetComponentsInChildren<Animation>())
        {
            foreach (var state in animation.States)
            {
                state.Speed = 1f;
                period = Math.Max(period, state.Length);
            }
        }
        foreach (var animator in SceneObject.GetComponentsInChildren<Animator>())
        {
            if (animator.Controller == null) continue;
            foreach (var clip in animator.Controller.AnimationClips) period = Math.Max(period, clip.Length);
        }
        CirculateTime = period;
        if (period > 0) return;
        Log.Error(NoPeriodMessage + " (" + SceneObject.Name + ")");
        _renderer = null;
        CirculateTime = 100f;
        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_renderer == null) return;
        _passTime += Time.DeltaTime;
        if (ManualRender)
        {
            ManualRender = false;
            Restart();
        }
        else if (_passTime >= CirculateTime)
        {
            Restart();
        }
    }

    private void Restart()
    {
        _passTime = 0;
        if (_renderer == null || !_renderer.Exists(static r => !r.IsDestroyed && r.IsVisible)) return;
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
    }
}
