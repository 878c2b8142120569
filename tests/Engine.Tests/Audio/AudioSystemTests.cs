/*
 * Drives the audio system without a sound device and checks its timing, loudness, panning and bank
 * handling. The test bank supplies two events: a short click with two parameters and a looping hum
 * that is placed in space. Event loads the bank and looks one of them up, and Frames steps the
 * FrameDriver, which moves each playing instance on by 0.05 seconds per frame. Expected values
 * therefore follow from the bank's numbers and the frame count. World and EngineConsole are
 * static, so tests reset the one and detach their handlers from the other.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Runtime;
using Tests.Shared;

namespace Engine.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    /// <summary>
    /// The tests calculate from these numbers, so a change here changes their expected values. The
    /// hum does not mention "spatial", and the panning test relies on it being placed by default.
    /// </summary>
    private const string Bank = """
        { "events": [
          { "path": "event:/ui/click", "sounds": [ { "file": "click.wav", "volume": 0.5 } ], "spatial": false,
            "parameters": [ { "name": "rate", "target": "pitch", "min": 0.5, "max": 2, "default": 1 },
                            { "name": "level", "target": "volume", "min": 0, "max": 1, "default": 1 } ] },
          { "path": "event:/world/hum", "sounds": [ { "file": "hum.wav" } ], "loop": true, "fadeOut": 0.5,
            "minDistance": 2, "maxDistance": 20 } ] }
        """;

    /// <summary>
    /// The numbers are sound lengths in seconds: five frames for the click and twenty for one round
    /// of the hum.
    /// </summary>
    private readonly TestBank _files = new(Bank, ("click.wav", 0.25f), ("hum.wav", 1f));
    private readonly FrameDriver _driver;

    public AudioSystemTests()
    {
        World.Reset();
        _driver = new FrameDriver(new HeadlessBackend(0.05f));
    }

    /// <summary>
    /// The world is reset first, so that the bank's files are deleted only after the scene that
    /// used them is gone.
    /// </summary>
    public void Dispose()
    {
        World.Reset();
        _files.Dispose();
    }

    private AudioEvent Event(string path)
    {
        // Loads the bank on each call, so a test calls this once. A bank that fails to load stops
        // the test here and not at a null event later.
        Assert.NotNull(AudioSystem.LoadBank(_files.BankPath));
        return AudioSystem.FindEvent(path)!;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _driver.Step();
    }

    [Fact]
    public void A_released_one_shot_plays_to_the_end_of_its_sound_on_the_null_output_and_then_frees_itself()
    {
        var click = Event("event:/ui/click");
        var instance = click.CreateInstance();
        instance.Start();
        instance.Release();

        Frames(4); // 0.2 s of a 0.25 s sound
        Assert.True(instance.IsValid);
        Assert.Equal(AudioPlayState.Playing, instance.State);
        Assert.Equal(0.2f, instance.PlaybackTime, 3);

        Frames(1);
        // The fifth frame reaches 0.25 seconds, the end of the sound, and only then does the
        // earlier Release take effect.
        Assert.False(instance.IsValid);
        Assert.Equal(0, AudioSystem.LiveInstanceCount);
        Assert.False(AudioSystem.Output.HasDevice);
    }

    [Fact]
    public void An_instance_that_is_not_released_stays_valid_after_its_end_and_can_start_again()
    {
        var instance = Event("event:/ui/click").CreateInstance();
        instance.Start();
        // Ten frames are 0.5 seconds, twice the sound's length, so it has surely ended.
        Frames(10);

        Assert.True(instance.IsValid);
        Assert.Equal(AudioPlayState.Stopped, instance.State);
        instance.Start();
        Assert.Equal(AudioPlayState.Playing, instance.State);
    }

    [Fact]
    public void A_pitch_parameter_speeds_the_clock_and_values_are_clamped_to_the_parameter_range()
    {
        var instance = Event("event:/ui/click").CreateInstance();
        // 5 is above the parameter's maximum of 2; the call succeeds and the stored value is
        // clamped.
        Assert.True(instance.SetParameter("rate", 5f));
        Assert.False(instance.SetParameter("missing", 1f));
        // Indexes follow the order in the bank: 0 is rate, 1 is level, and 2 is past the end and
        // refused.
        Assert.True(instance.SetParameterByIndex(1, 0.5f));
        Assert.False(instance.SetParameterByIndex(2, 1f));
        instance.Start();
        Frames(1);

        Assert.Equal(2f, instance.GetParameter("rate"));
        // One frame of 0.05 seconds at pitch 2 moves the clock by 0.1.
        Assert.Equal(0.1f, instance.PlaybackTime, 3);
        // The sound's own volume of 0.5 is multiplied by the level parameter of 0.5, giving 0.25.
        Assert.Equal(0.5f * 0.5f, instance.Gain, 3);
    }

    [Fact]
    public void A_looping_sound_wraps_and_a_stop_with_fade_out_fades_for_the_events_fade_time()
    {
        var hum = Event("event:/world/hum").CreateInstance();
        hum.Start();
        Frames(25); // 1.25 s of a 1 s loop
        Assert.Equal(AudioPlayState.Playing, hum.State);
        Assert.Equal(0.25f, hum.PlaybackTime, 3);

        hum.Stop(allowFadeout: true);
        Frames(5);
        Assert.Equal(AudioPlayState.Stopping, hum.State);
        // Five frames are 0.25 seconds, half of the 0.5 second fade, so half the loudness is left;
        // the next five complete it.
        Assert.Equal(0.5f, hum.Gain, 2);
        Frames(5);
        Assert.Equal(AudioPlayState.Stopped, hum.State);

        hum.Start();
        hum.Stop(allowFadeout: false);
        // Without a fade the stop takes effect at once, with no frame in between.
        Assert.Equal(AudioPlayState.Stopped, hum.State);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 1f)]      // within the near distance: full loudness
    [InlineData(4f, 0f, 0f, 0.4444f, 1f)] // on the right, past the near distance
    [InlineData(-4f, 0f, 0f, 0.4444f, -1f)]
    [InlineData(0f, 0f, 25f, 0f, 0f)]     // past the far distance: silent
    public void Placed_sounds_pan_and_fall_off_with_distance_from_the_listener(float x, float y, float z, float gain, float pan)
    {
        // The listener stands at the origin, so a row's coordinates are also the offset from it.
        // The hum's distances are 2 and 20: at 4 the expected gain equals 2/4 × 16/18 = 0.4444,
        // and at 25 nothing is left.
        var listenerObject = new SceneObject("Camera");
        listenerObject.AddComponent<AudioListener>();
        listenerObject.Transform.Position = new Vector3(0, 0, 0);
        var hum = Event("event:/world/hum").CreateInstance();
        hum.Position = new Vector3(x, y, z);
        hum.Start();
        // Gain and pan are read after a frame, once the placed sound has been updated against the
        // listener.
        Frames(1);

        Assert.Equal(gain, hum.Gain, 3);
        Assert.Equal(pan, hum.Pan, 3);
    }

    [Fact]
    public void Unloading_a_bank_frees_its_instances_and_its_events_are_no_longer_found()
    {
        var bank = AudioSystem.LoadBank(_files.BankPath)!;
        bank.LoadSampleData();
        Assert.True(bank.IsSampleDataLoaded);
        var hum = AudioSystem.FindEvent("event:/world/hum")!.CreateInstance();
        hum.Start();

        bank.Unload();

        // The hum loops and was never released, so only the unload can have ended it.
        Assert.False(hum.IsValid);
        Assert.Null(AudioSystem.FindEvent("event:/world/hum"));
        Assert.False(bank.IsSampleDataLoaded);
    }

    [Fact]
    public void A_bank_that_cannot_be_read_is_reported_on_the_console_and_not_loaded()
    {
        var lines = new List<string>();
        void Record(ConsoleChannel channel, string text, string stack) => lines.Add(text);
        EngineConsole.LineWritten += Record;
        try
        {
            // Overwrites the good bank with one that is valid JSON but is refused for its content.
            // The second load tries a file that does not exist, so two different failures must
            // each write one line.
            File.WriteAllText(_files.BankPath, "{ \"events\": [ { \"path\": \"ui/click\", \"sounds\": [] } ] }");
            Assert.Null(AudioSystem.LoadBank(_files.BankPath));
            Assert.Null(AudioSystem.LoadBank(Path.Combine(_files.Folder, "missing.bank")));
        }
        finally
        {
            // The event is static, so a handler left attached would keep recording lines from
            // later tests.
            EngineConsole.LineWritten -= Record;
        }

        Assert.Equal(2, lines.Count(l => l.StartsWith("AUDIO: bank ", StringComparison.Ordinal)));
        Assert.Empty(AudioSystem.LoadedBanks);
    }

    [Fact]
    public void A_decoded_sound_knows_its_length_without_a_device()
    {
        using var samples = SoundSamples.Decode(TestBank.Wav(1.5f), "x.wav");
        Assert.Equal(1.5f, samples.Length, 3);
        // Bytes that are no sound file must throw, so a bad file cannot pass as an empty sound.
        Assert.Throws<InvalidDataException>(() => SoundSamples.Decode([1, 2, 3], "x.wav"));
    }

    [Fact]
    public void Without_an_audio_device_opening_one_is_said_once_and_sounds_keep_running_silently()
    {
        var lines = new List<string>();
        void Record(ConsoleChannel channel, string text, string stack) => lines.Add(text);
        EngineConsole.LineWritten += Record;
        bool opened;
        try
        {
            opened = AudioSystem.OpenDevice();
            if (opened)
            {
                // A machine with sound: nothing to say, and the device closes again.
                AudioSystem.CloseDevice();
                // With a working device the rest does not apply and the test ends here; the
                // finally block still detaches the handler.
                return;
            }
            // A second attempt, which must not repeat the message; the check for a single line
            // below depends on it.
            AudioSystem.OpenDevice();
        }
        finally
        {
            EngineConsole.LineWritten -= Record;
        }

        Assert.Single(lines, l => l.StartsWith("AUDIO: no audio device", StringComparison.Ordinal));
        var instance = Event("event:/ui/click").CreateInstance();
        instance.Start();
        Frames(2);
        // Two frames of 0.05 seconds: the clock follows the frames and needs no device.
        Assert.Equal(0.1f, instance.PlaybackTime, 3);
    }
}
