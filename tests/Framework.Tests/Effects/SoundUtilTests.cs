/*
 * Checks the SoundUtil calls that play, adjust and stop events by key and count loaded banks by
 * name. Each test loads a small generated bank, plays events and compares the keys with the live
 * instances in AudioSystem. Frames of 0.05 s move the audio forward, so sound lengths and fades
 * turn into frame counts. Audio, log flag and console event are shared static state, so the
 * constructor sets them up and Dispose undoes it.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Runtime;
using Framework.Diag;
using Framework.Effects;
using Framework.Platform.Lua;
using Tests.Shared;

namespace Framework.Tests.Effects;

public sealed class SoundUtilTests : IDisposable
{
    /// <summary>
    /// The click is short and has one volume parameter, while the hum loops and fades out over 0.5
    /// s, which is 10 frames. The loop never ends by itself, so it suits the tests that stop a
    /// sound.
    /// </summary>
    private const string Bank = """
        { "events": [
          { "path": "event:/ui/click", "sounds": [ { "file": "click.wav" } ], "spatial": false,
            "parameters": [ { "name": "level", "target": "volume", "min": 0, "max": 1, "default": 1 } ] },
          { "path": "event:/world/hum", "sounds": [ { "file": "hum.wav" } ], "loop": true, "fadeOut": 0.5 } ] }
        """;

    private readonly TestBank _files = new(Bank, ("click.wav", 0.1f), ("hum.wav", 1f));
    private readonly FrameDriver _driver;
    private readonly List<string> _warnings = new();

    public SoundUtilTests()
    {
        World.Reset();
        _driver = new FrameDriver(new HeadlessBackend(0.05f));
        Log.IsGmShowLog = true;
        // The handler sits on a static event, so Dispose has to remove it or it would outlive this
        // test.
        EngineConsole.LineWritten += Record;
    }

    public void Dispose()
    {
        EngineConsole.LineWritten -= Record;
        Log.IsGmShowLog = false;
        World.Reset();
        _files.Dispose();
    }

    /// <summary>
    /// Keeps lines from every channel, so a test has to look for its message by text and not by
    /// count.
    /// </summary>
    private void Record(ConsoleChannel channel, string text, string stack) => _warnings.Add(text);

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _driver.Step();
    }

    /// <summary>
    /// A failed play returns 0 and takes no number, so the hum after it gets 3, not 4. Several
    /// tests expect a first key of 1, so the numbering must start over for each test.
    /// </summary>
    [Fact]
    public void Keys_start_at_1_grow_by_one_and_a_missing_event_answers_0_with_a_warning_and_uses_no_key()
    {
        SoundUtil.LoadBank(_files.BankPath, "test", false);

        Assert.Equal(1, SoundUtil.PlayOneShot("event:/ui/click", Vector3.Zero));
        Assert.Equal(2, SoundUtil.PlayOneShot("event:/ui/click", Vector3.Zero));
        Assert.Equal(0, SoundUtil.PlayOneShot("event:/ui/nothing", Vector3.Zero));
        Assert.Equal(3, SoundUtil.PlayOneShot("event:/world/hum", Vector3.One));

        Assert.Contains(_warnings, w => w.Contains("Event not found: event:/ui/nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_registered_event_stays_registered_after_its_sound_ended_until_it_is_stopped_and_a_second_stop_does_nothing()
    {
        SoundUtil.LoadBank(_files.BankPath, "test", false);
        var key = SoundUtil.PlayOneShot("event:/ui/click", Vector3.Zero);
        // 5 frames are 0.25 s, well past the 0.1 s click. The key outlives the sound, so callers
        // have to stop even one that has already ended.
        Frames(5);
        Assert.True(SoundUtil.IsRegistered(key));

        SoundUtil.StopEvent(key, true);
        SoundUtil.StopEvent(key, true);
        Assert.False(SoundUtil.IsRegistered(key));
        // A volume change for a stopped key is ignored and must not bring the instance back.
        SoundUtil.SetVolume(key, 0.3f);
        Frames(1);
        Assert.Equal(0, AudioSystem.LiveInstanceCount);
    }

    [Fact]
    public void Stopping_with_fade_out_lets_a_loop_fade_then_frees_it_and_volume_after_the_stop_does_nothing()
    {
        SoundUtil.LoadBank(_files.BankPath, "test", true);
        var key = SoundUtil.PlayOneShot("event:/world/hum", Vector3.Zero);
        SoundUtil.SetVolume(key, 0.5f);
        Frames(1);
        var hum = Assert.Single(Live());
        Assert.Equal(0.5f, hum.Volume);

        SoundUtil.StopEvent(key, true);
        // StopEvent drops the key at once, although the sound goes on fading. The later volume
        // call finds nothing, and the instance stays at 0.5 while it is Stopping.
        SoundUtil.SetVolume(key, 1f);
        Assert.Equal(AudioPlayState.Stopping, hum.State);
        Assert.Equal(0.5f, hum.Volume);
        // 10 frames cover the whole 0.5 s fade, after which the instance is gone.
        Frames(10);
        Assert.False(hum.IsValid);
    }

    [Fact]
    public void A_one_shot_with_a_parameter_is_not_registered_sets_its_first_parameter_and_volume_and_frees_itself_at_its_end()
    {
        SoundUtil.LoadBank(_files.BankPath, "test", false);
        // The volume comes before the parameter value: 0.8 is the volume and 0.25 goes to the
        // event's first parameter, level.
        SoundUtil.PlayOneShotPara("event:/ui/click", 0.8f, 0.25f, Vector3.Zero);
        var click = Assert.Single(Live());
        Assert.Equal(0.25f, click.GetParameter("level"));
        Assert.Equal(0.8f, click.Volume);
        // The instance is released right after it starts. It plays on and frees itself at the end,
        // as no key exists to stop it with.
        Assert.True(click.IsReleased);

        Frames(2);
        Assert.False(click.IsValid);
        // The next registered event still gets key 1, which proves that the one-shot used none.
        Assert.Equal(1, SoundUtil.PlayOneShot("event:/ui/click", Vector3.Zero));
    }

    [Fact]
    public void Parameters_by_name_and_index_reach_a_registered_event()
    {
        SoundUtil.LoadBank(_files.BankPath, "test", false);
        var key = SoundUtil.PlayOneShot("event:/ui/click", Vector3.Zero);
        var click = Assert.Single(Live());

        SoundUtil.SetParameterValue(key, "level", 0.4f);
        Assert.Equal(0.4f, click.GetParameter("level"));
        SoundUtil.SetParameterValueByIndex(key, 0, 0.7f);
        Assert.Equal(0.7f, click.GetParameter("level"));
        // Key 99 was never given out, so the call does nothing and the click keeps its 0.7.
        SoundUtil.SetParameterValueByIndex(99, 0, 0.1f);
        Assert.Equal(0.7f, click.GetParameter("level"));
    }

    [Fact]
    public void Banks_are_counted_by_name_and_unloaded_at_the_last_release_or_at_once_when_sure()
    {
        SoundUtil.LoadBank(_files.BankPath, "test", false);
        // A second load under the same name raises the count to 2 but keeps one bank in the audio
        // system. Its last argument asks for sample data, which is loaded even though the first
        // call did not want it.
        SoundUtil.LoadBank(_files.BankPath, "test", true);
        Assert.Equal(2, SoundUtil.BankCount("test"));
        Assert.Single(AudioSystem.LoadedBanks);
        Assert.True(AudioSystem.LoadedBanks[0].IsSampleDataLoaded);

        SoundUtil.UnloadBank("test", false);
        Assert.Equal(1, SoundUtil.BankCount("test"));
        Assert.NotNull(AudioSystem.FindEvent("event:/ui/click"));
        // The count goes from 1 to 0 here, and only now do the bank's events disappear.
        SoundUtil.UnloadBank("test", false);
        Assert.Equal(0, SoundUtil.BankCount("test"));
        Assert.Null(AudioSystem.FindEvent("event:/ui/click"));

        SoundUtil.LoadBank(_files.BankPath, "test", false);
        SoundUtil.LoadBank(_files.BankPath, "test", false);
        SoundUtil.LoadBank(_files.BankPath, "test", false);
        // With isSure the three loads are dropped in one call, whatever the count. The two calls
        // at the end show that releasing an unloaded or unknown name does nothing.
        SoundUtil.UnloadBank("test", isSure: true);
        Assert.Equal(0, SoundUtil.BankCount("test"));
        Assert.Empty(AudioSystem.LoadedBanks);
        SoundUtil.UnloadBank("test", false);
        SoundUtil.UnloadBank("never", true);
    }

    [Fact]
    public void A_bank_that_fails_to_load_is_not_registered()
    {
        // A missing file neither throws nor leaves a count behind, so a later unload has nothing
        // to balance.
        SoundUtil.LoadBank(Path.Combine(_files.Folder, "missing.bank"), "missing", true);
        Assert.Equal(0, SoundUtil.BankCount("missing"));
    }

    [Fact]
    public void Scripts_load_a_bank_play_adjust_and_stop_through_the_global()
    {
        using var vm = new ScriptVm();
        vm.ExposeMarked(typeof(SoundUtil).Assembly);
        var listener = new SceneObject("Speaker");
        vm.Reflective["speaker"] = listener.Transform;
        vm.Reflective["bankPath"] = _files.BankPath;

        // The unknown parameter name must not raise a script error. StopEvent with false ends the
        // hum without a fade, and unloading the bank also ends the click that is still playing.
        vm.Run("""
            SoundUtil.LoadBank(bankPath, "test", true)
            local key = SoundUtil.PlayOneShot("event:/world/hum", speaker.Position)
            assert(key == 1)
            SoundUtil.SetParameterValue(key, "missing", 1)
            SoundUtil.SetVolume(key, 0.25)
            SoundUtil.PlayOneShotPara("event:/ui/click", 1, 0.5, speaker.Position)
            SoundUtil.StopEvent(key, false)
            SoundUtil.UnloadBank("test", true)
            """);

        Assert.Equal(0, SoundUtil.BankCount("test"));
        // No frame has been stepped, so the instances are gone through the calls alone, without
        // waiting for an audio update.
        Assert.Equal(0, AudioSystem.LiveInstanceCount);
    }

    private static IReadOnlyList<AudioInstance> Live() => AudioSystem.LiveInstances;
}
