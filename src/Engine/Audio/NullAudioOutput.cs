namespace Engine.Audio;

/// <summary>No device (a test, a headless run, a machine without sound): voices are silent and cost nothing.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private static readonly SilentVoice Silent = new();

    public bool HasDevice => false;

    public IAudioVoice CreateVoice(SoundSamples samples) => Silent;

    public void ReleaseSamples(SoundSamples samples) { }

    public void Dispose() { }

    private sealed class SilentVoice : IAudioVoice
    {
        public void Play() { }
        public void Stop() { }
        public void Set(float volume, float pitch, float pan) { }
        public void Dispose() { }
    }
}
