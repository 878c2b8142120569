namespace Engine.Audio;

/// <summary>What a named event parameter drives.</summary>
public enum AudioParameterTarget
{
    /// <summary>The parameter's value multiplies the instance's loudness.</summary>
    Volume,

    /// <summary>The parameter's value multiplies the playback rate (and so the pitch).</summary>
    Pitch,
}
