namespace Engine.Animations;

/// <summary>The clips an <see cref="Animator"/> can play; it plays the first.</summary>
public sealed class AnimatorController(string name, IReadOnlyList<AnimationClip> clips)
{
    public string Name { get; } = name;

    public IReadOnlyList<AnimationClip> AnimationClips { get; } = clips;
}
