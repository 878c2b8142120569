namespace Engine.Animations;

/// <summary>One clip as an <see cref="Animation"/> plays it: its own speed and time.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    /// <summary>The clip's length in seconds at speed 1.</summary>
    public float Length => Clip.Length;

    /// <summary>Multiplies game time for this clip.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>Moves the time on; a clip that does not loop stops at its end.</summary>
    internal void Advance(float seconds)
    {
        Time += seconds * Speed;
        if (Time < Length) return;
        if (Clip.Looping && Length > 0) Time %= Length;
        else
        {
            Time = Length;
            IsPlaying = false;
        }
    }
}
