using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// One playing (or ready) copy of an event. Its clock advances with the audio
/// layer's update whether or not a device is there, so its state is the same
/// on the null output. A released instance frees itself once it has stopped;
/// after that it is no longer <see cref="IsValid"/> and every call does nothing.
/// </summary>
public sealed class AudioInstance
{
    private readonly float[] _parameters;
    private SoundClip? _clip;
    private IAudioVoice? _voice;
    private float _fadeLeft;

    internal AudioInstance(AudioEvent e)
    {
        Event = e;
        _parameters = new float[e.Parameters.Count];
        for (var i = 0; i < _parameters.Length; i++) _parameters[i] = e.Parameters[i].Default;
    }

    public AudioEvent Event { get; }

    public AudioPlayState State { get; private set; }

    /// <summary>False once the instance has been freed (released and stopped, or its bank unloaded).</summary>
    public bool IsValid { get; private set; } = true;

    public bool IsReleased { get; private set; }

    /// <summary>World position, heard against the listener when the event is placed in the world.</summary>
    public Vector3 Position { get; set; }

    /// <summary>The caller's loudness, 0 and up (1 as authored).</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Seconds into the sound being played (wrapping when it loops).</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>The loudness sent to the output in the last update: clip, caller, parameters, distance and fade.</summary>
    public float Gain { get; private set; }

    /// <summary>-1 (left) to 1 (right) in the last update.</summary>
    public float Pan { get; private set; }

    /// <summary>The rate sent to the output: the clip's pitch times the pitch parameters.</summary>
    public float Rate => (_clip?.Pitch ?? 1f) * ParameterProduct(AudioParameterTarget.Pitch);

    /// <summary>Starts from the beginning (again, when it plays already).</summary>
    public void Start()
    {
        if (!IsValid) return;
        var clips = Event.Clips;
        _clip = clips.Count == 1 ? clips[0] : clips[Random.Shared.Next(clips.Count)];
        PlaybackTime = 0f;
        State = AudioPlayState.Playing;
        _voice?.Dispose();
        _voice = null;
        if (AudioBank.LoadSamples(Event) && _clip.Samples is { } samples)
        {
            _voice = AudioSystem.Output.CreateVoice(samples);
            Place(AudioSystem.Listener);
            Apply();
            _voice.Play();
        }
    }

    /// <summary>Stops, fading out over the event's fade-out time when <paramref name="allowFadeout"/> is set and it has one.</summary>
    public void Stop(bool allowFadeout)
    {
        if (!IsValid || State == AudioPlayState.Stopped) return;
        if (allowFadeout && Event.FadeOutSeconds > 0)
        {
            if (State == AudioPlayState.Playing) _fadeLeft = Event.FadeOutSeconds;
            State = AudioPlayState.Stopping;
            return;
        }
        Finish();
    }

    /// <summary>Marks the instance to be freed as soon as it has stopped (at once when it is not playing).</summary>
    public void Release()
    {
        if (!IsValid) return;
        IsReleased = true;
        if (State == AudioPlayState.Stopped) Free();
    }

    /// <summary>Sets a parameter by name (clamped to its range); false when the event has none of that name.</summary>
    public bool SetParameter(string name, float value) => SetParameterByIndex(Event.IndexOfParameter(name), value);

    /// <summary>Sets a parameter by its place in the event's list; false when there is none there.</summary>
    public bool SetParameterByIndex(int index, float value)
    {
        if (!IsValid || index < 0 || index >= _parameters.Length) return false;
        _parameters[index] = Event.Parameters[index].Clamp(value);
        return true;
    }

    /// <summary>A parameter's value by name; NaN when there is none.</summary>
    public float GetParameter(string name)
    {
        var i = Event.IndexOfParameter(name);
        return i < 0 ? float.NaN : _parameters[i];
    }

    /// <summary>Advances the clock by real seconds and sends the result to the output.</summary>
    internal void Advance(float seconds, in AudioListenerState listener)
    {
        if (!IsValid) return;
        if (State != AudioPlayState.Stopped)
        {
            PlaybackTime += seconds * Rate;
            var length = _clip?.Length ?? 0f;
            if (PlaybackTime >= length)
            {
                if (Event.Looping && length > 0)
                {
                    PlaybackTime %= length;
                    _voice?.Play();
                }
                else
                {
                    Finish();
                }
            }
            if (State == AudioPlayState.Stopping)
            {
                _fadeLeft -= seconds;
                if (_fadeLeft <= 0) Finish();
            }
        }
        if (State == AudioPlayState.Stopped)
        {
            if (IsReleased) Free();
            return;
        }
        Place(listener);
        Apply();
    }

    private void Place(in AudioListenerState listener)
    {
        if (!Event.Spatial)
        {
            Pan = 0f;
            Gain = Loudness();
            return;
        }
        var offset = Position - listener.Position;
        var distance = offset.Length();
        Pan = distance < 1e-4f ? 0f : Math.Clamp(Vector3.Dot(offset / distance, listener.Right), -1f, 1f);
        // Full loudness up to the near distance, then falling with distance to silence at the far one.
        var attenuation = distance <= Event.MinDistance ? 1f
            : distance >= Event.MaxDistance ? 0f
            : Event.MinDistance / distance * (Event.MaxDistance - distance) / (Event.MaxDistance - Event.MinDistance);
        Gain = Loudness() * attenuation;
    }

    private float Loudness()
    {
        var fade = State == AudioPlayState.Stopping && Event.FadeOutSeconds > 0 ? Math.Clamp(_fadeLeft / Event.FadeOutSeconds, 0f, 1f) : 1f;
        return Math.Max(0f, (_clip?.Volume ?? 1f) * Volume * ParameterProduct(AudioParameterTarget.Volume) * fade);
    }

    private float ParameterProduct(AudioParameterTarget target)
    {
        var product = 1f;
        for (var i = 0; i < _parameters.Length; i++)
            if (Event.Parameters[i].Target == target) product *= _parameters[i];
        return product;
    }

    private void Apply() => _voice?.Set(Math.Min(1f, Gain), Math.Max(0.01f, Rate), Pan);

    private void Finish()
    {
        State = AudioPlayState.Stopped;
        _voice?.Stop();
    }

    /// <summary>Ends the instance for good: its voice is freed and it is no longer valid.</summary>
    internal void Free()
    {
        if (!IsValid) return;
        State = AudioPlayState.Stopped;
        _voice?.Dispose();
        _voice = null;
        IsValid = false;
    }

    /// <summary>Stops without freeing (its sounds are being unloaded).</summary>
    internal void Silence()
    {
        Finish();
        _voice?.Dispose();
        _voice = null;
    }
}
