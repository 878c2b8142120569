namespace Engine.Audio;

/// <summary>
/// Where sounds are heard: the audio device (<see cref="RaylibAudioOutput"/>) or
/// nowhere (<see cref="NullAudioOutput"/>). The event layer keeps every clock
/// itself, so both outputs behave the same to callers. Main thread only.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when sound reaches a device.</summary>
    bool HasDevice { get; }

    /// <summary>A voice that plays <paramref name="samples"/> from their start.</summary>
    IAudioVoice CreateVoice(SoundSamples samples);

    /// <summary>Frees what the output made of samples that are being unloaded.</summary>
    void ReleaseSamples(SoundSamples samples);
}
