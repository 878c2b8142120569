using Engine.Core;

namespace Engine.Animations;

/// <summary>
/// Plays clips on its object, one at a time. With <see cref="PlayAutomatically"/>
/// (the default) each enable plays the first clip from its start, so hiding and
/// showing the object replays it.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationState> _states = new();
    private AnimationState? _current;

    public bool PlayAutomatically { get; set; } = true;

    public IReadOnlyList<AnimationState> States => _states;

    public bool IsPlaying => _current?.IsPlaying == true;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name] => _states.FirstOrDefault(s => s.Name == name);

    public AnimationState AddClip(AnimationClip clip)
    {
        var state = new AnimationState(clip);
        _states.Add(state);
        return state;
    }

    /// <summary>Plays a clip (the first when no name is given) from its start; false when there is no such clip.</summary>
    public bool Play(string? name = null)
    {
        var state = name == null ? _states.FirstOrDefault() : this[name];
        if (state == null) return false;
        if (_current != null) _current.IsPlaying = false;
        _current = state;
        state.Time = 0;
        state.IsPlaying = true;
        state.Clip.Apply(Transform, 0);
        return true;
    }

    public void Stop()
    {
        if (_current != null) _current.IsPlaying = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayAutomatically) Play();
    }

    protected internal override void OnFrame()
    {
        if (_current is not { IsPlaying: true } state) return;
        state.Advance(Time.DeltaTime);
        state.Clip.Apply(Transform, state.Time);
    }
}
