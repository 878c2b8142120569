using Engine.Core;

namespace Engine.Animations;

/// <summary>
/// Plays its controller's first clip, looping, at <see cref="Speed"/>; each enable
/// starts it again from the beginning. Without a controller it does nothing.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip being played.</summary>
    public float Time { get; private set; }

    protected internal override void OnEnable() => Time = 0;

    protected internal override void OnFrame()
    {
        if (Controller is not { AnimationClips.Count: > 0 } controller) return;
        var clip = controller.AnimationClips[0];
        Time += Core.Time.DeltaTime * Speed;
        if (clip.Length > 0) Time %= clip.Length;
        clip.Apply(Transform, Time);
    }
}
