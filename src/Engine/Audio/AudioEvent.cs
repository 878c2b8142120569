namespace Engine.Audio;

/// <summary>
/// A sound event of a bank, found by its path ("event:/ui/click"): one or a few
/// sound files (an instance plays one of them, picked at random), whether it
/// loops, how long a stop may fade out, whether it is placed in the world, and
/// its named parameters.
/// </summary>
public sealed class AudioEvent
{
    internal AudioEvent(AudioBank bank, string path, IReadOnlyList<SoundClip> clips, bool looping, float fadeOutSeconds,
        bool spatial, float minDistance, float maxDistance, IReadOnlyList<AudioParameter> parameters)
    {
        Bank = bank;
        Path = path;
        Clips = clips;
        Looping = looping;
        FadeOutSeconds = fadeOutSeconds;
        Spatial = spatial;
        MinDistance = minDistance;
        MaxDistance = maxDistance;
        Parameters = parameters;
    }

    public AudioBank Bank { get; }

    public string Path { get; }

    public IReadOnlyList<SoundClip> Clips { get; }

    public bool Looping { get; }

    /// <summary>Seconds a stop that allows fading takes to fall silent; 0 stops at once.</summary>
    public float FadeOutSeconds { get; }

    /// <summary>True when instances are heard from their position (pan and distance); false for interface sounds.</summary>
    public bool Spatial { get; }

    /// <summary>Up to this distance from the listener a placed sound is at full loudness.</summary>
    public float MinDistance { get; }

    /// <summary>From this distance on a placed sound is silent.</summary>
    public float MaxDistance { get; }

    public IReadOnlyList<AudioParameter> Parameters { get; }

    /// <summary>A new, not yet started instance; it lives until it is released and has stopped.</summary>
    public AudioInstance CreateInstance()
    {
        if (!Bank.IsLoaded) throw new InvalidOperationException($"Event {Path} belongs to the unloaded bank {Bank.Name}.");
        return AudioSystem.Track(new AudioInstance(this));
    }

    /// <summary>Index of the named parameter, or -1.</summary>
    public int IndexOfParameter(string name)
    {
        for (var i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Name == name) return i;
        return -1;
    }

    public override string ToString() => Path;
}
