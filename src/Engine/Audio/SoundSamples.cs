using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// A sound file decoded into memory (WAV, OGG, MP3 or FLAC). Decoding needs no
/// audio device, so lengths are known on the null output too. The output keeps
/// what it made of the samples in <see cref="OutputHandle"/>.
/// </summary>
public sealed class SoundSamples : IDisposable
{
    private Wave _wave;

    private SoundSamples(Wave wave, string name)
    {
        _wave = wave;
        Name = name;
        Length = wave.SampleRate == 0 ? 0f : (float)wave.SampleCount / wave.SampleRate;
    }

    public string Name { get; }

    /// <summary>Seconds at rate 1.</summary>
    public float Length { get; }

    public int SampleRate => (int)_wave.SampleRate;

    public int Channels => (int)_wave.Channels;

    internal Wave Wave => _wave;

    /// <summary>Set by the output that prepared the samples for playing.</summary>
    public object? OutputHandle { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Decodes file bytes; the file's extension names the format. Throws <see cref="InvalidDataException"/> when they do not decode.</summary>
    public static SoundSamples Decode(byte[] encoded, string fileName)
    {
        var extension = Path.GetExtension(fileName).ToLowerInvariant();
        if (extension is not (".wav" or ".ogg" or ".mp3" or ".flac"))
            throw new InvalidDataException($"Sound {fileName} is not WAV, OGG, MP3 or FLAC.");
        var wave = Raylib.LoadWaveFromMemory(extension, encoded);
        if (!Raylib.IsWaveValid(wave))
        {
            Raylib.UnloadWave(wave);
            throw new InvalidDataException($"Sound {fileName} could not be decoded.");
        }
        return new SoundSamples(wave, fileName);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        AudioSystem.Output.ReleaseSamples(this);
        Raylib.UnloadWave(_wave);
        _wave = default;
    }
}
