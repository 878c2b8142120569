using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The audio device through raylib. Each decoded sound is uploaded once; each
/// voice is an alias of it, so many copies of one sound can play at once.
/// Open it with <see cref="TryOpen"/>, which answers null when there is no device.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly List<SoundSamples> _uploaded = new();

    private RaylibAudioOutput() { }

    public bool HasDevice => true;

    public static RaylibAudioOutput? TryOpen()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioOutput() : null;
    }

    public IAudioVoice CreateVoice(SoundSamples samples)
    {
        if (samples.OutputHandle is not Sound source)
        {
            source = Raylib.LoadSoundFromWave(samples.Wave);
            samples.OutputHandle = source;
            _uploaded.Add(samples);
        }
        return new Voice(Raylib.LoadSoundAlias(source));
    }

    public void ReleaseSamples(SoundSamples samples)
    {
        if (samples.OutputHandle is not Sound source) return;
        Raylib.UnloadSound(source);
        samples.OutputHandle = null;
        _uploaded.Remove(samples);
    }

    public void Dispose()
    {
        foreach (var samples in _uploaded.ToArray()) ReleaseSamples(samples);
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice(Sound alias) : IAudioVoice
    {
        private bool _disposed;

        public void Play() => Raylib.PlaySound(alias);

        public void Stop() => Raylib.StopSound(alias);

        public void Set(float volume, float pitch, float pan)
        {
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            // raylib's pan runs from 0 to 1 with 0.5 in the middle.
            Raylib.SetSoundPan(alias, 0.5f - pan * 0.5f);
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
    }
}
