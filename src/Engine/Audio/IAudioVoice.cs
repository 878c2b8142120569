namespace Engine.Audio;

/// <summary>One playing copy of a sound on an output.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Plays from the start (again, when already playing).</summary>
    void Play();

    void Stop();

    /// <summary>Loudness 0 to 1, rate (1 is as recorded), pan -1 (left) to 1 (right).</summary>
    void Set(float volume, float pitch, float pan);
}
