namespace Engine.Audio;

/// <summary>
/// One sound file of an event with its own loudness and rate. Its sample data
/// (decoded once, shared by every instance that plays it) is loaded with the
/// bank's sample data or on the first start that needs it.
/// </summary>
public sealed class SoundClip
{
    internal SoundClip(string file, string location, float volume, float pitch)
    {
        File = file;
        Location = location;
        Volume = volume;
        Pitch = pitch;
    }

    /// <summary>The file name as the bank gives it.</summary>
    public string File { get; }

    /// <summary>Where the file is read from (beside the bank file).</summary>
    public string Location { get; }

    public float Volume { get; }

    public float Pitch { get; }

    /// <summary>Decoded samples, or null while not loaded.</summary>
    public SoundSamples? Samples { get; internal set; }

    /// <summary>Length in seconds at rate 1; 0 while not loaded.</summary>
    public float Length => Samples?.Length ?? 0f;
}
