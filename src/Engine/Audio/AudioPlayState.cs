namespace Engine.Audio;

/// <summary>Where an event instance is in its life.</summary>
public enum AudioPlayState
{
    /// <summary>Not started, or finished, or stopped; it can be started again until it is released.</summary>
    Stopped,
    Playing,

    /// <summary>Fading out after a stop that allowed it.</summary>
    Stopping,
}
