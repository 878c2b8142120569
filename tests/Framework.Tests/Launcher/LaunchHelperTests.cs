/*
 * Checks the launcher's helper functions: checksums, URL stamps and backup hosts, the step log,
 * leaving the application, unmasking of archives and package text, and layer constants. Most
 * results are static fields or values returned by FirstUtil. The step log and exit tests also
 * drive a FrameDriver over a headless backend, so time and frames advance only when the test steps
 * or runs it. World holds state shared between tests and is therefore reset both before and after
 * each one, next to the LaunchSettingsScope.
 */
using Engine.Core;
using Engine.Runtime;
using Framework.Diag;
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

public sealed class LaunchHelperTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();

    public LaunchHelperTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        _scope.Dispose();
    }

    [Fact]
    public void Crc_of_the_check_string_and_of_nothing()
    {
        // The digits 1 to 9 are the usual check input for CRC-32, so this fixes the variant of the
        // algorithm and not just that two calls agree.
        Assert.Equal(0xCBF43926u, FirstUtil.CRC32("123456789"u8.ToArray()));
        Assert.Equal(0u, FirstUtil.CRC32([]));
        Assert.Equal(0x77073096u, FirstUtil.CRC32Table[1]);
    }

    [Fact]
    public void Cache_stamp_is_microseconds_since_1601_utc()
    {
        // One second is 1000000 microseconds. The five extra ticks of 100 nanoseconds make half a
        // microsecond, which is cut off and not rounded up.
        var utc = new DateTime(1601, 1, 1, 0, 0, 1, DateTimeKind.Utc).AddTicks(5);
        Assert.Equal("1000000", FirstUtil.CacheStamp(utc));
        Assert.Equal("13348540800000000", FirstUtil.CacheStamp(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        Assert.Equal("http://127.0.0.1/123/", FirstUtil.FillTemplate("http://127.0.0.1/{0}/", "123"));
        // A template without a placeholder comes back unchanged and the stamp is dropped.
        Assert.Equal("http://127.0.0.1/", FirstUtil.FillTemplate("http://127.0.0.1/", "123"));
    }

    /// <summary>
    /// Each occurrence is replaced, in the host and in the path. A URL without the word becomes its
    /// own backup, and with the flag at 0 both backup fields are empty.
    /// </summary>
    [Theory]
    [InlineData(1, "http://cdnres.example/{0}/", "http://cdnres-bak.example/{0}/")]
    [InlineData(1, "http://a.cdnres.b/cdnres/", "http://a.cdnres-bak.b/cdnres-bak/")]
    [InlineData(1, "http://127.0.0.1:8080/{0}/", "http://127.0.0.1:8080/{0}/")]
    [InlineData(0, "http://cdnres.example/{0}/", "")]
    public void Backup_hosts_replace_every_cdnres(int isBakHost, string main, string expected)
    {
        FirstUtil.IsBakHost = isBakHost;
        FirstUtil.LoadRootPath = main;
        FirstUtil.DeriveBakHost(main);
        FirstUtil.DeriveLoadRootPathBakHost();
        Assert.Equal(expected, FirstUtil.BakHost);
        Assert.Equal(expected, FirstUtil.LoadRootPathBakHost);
    }

    [Fact]
    public void Step_log_carries_seconds_since_start_and_is_sent_whole_and_kept()
    {
        var reports = new List<(int Type, string Text)>();
        var crashes = new List<(string Name, string Message, string Stack)>();
        ReportSeam.LauncherReport = (type, text) => reports.Add((type, text));
        ReportSeam.HandledException = (name, message, stack) => crashes.Add((name, message, stack));
        // The backend advances a quarter of a second per step, so the times in the log are exact:
        // two steps give 0.5 and the third 0.75.
        var driver = new FrameDriver(new HeadlessBackend(0.25f));

        FirstUtil.AddStepLog("1,InitWorker");
        driver.Step();
        driver.Step();
        FirstUtil.AddStepLog("2,InitCheck:");
        driver.Step();
        FirstUtil.SendStepLogList();

        // The last line has an empty step name: sending adds the time of sending, 0.75, after the
        // two stored entries.
        const string text = "1,InitWorker===0\n2,InitCheck:===0.5\n===0.75\n";
        Assert.Equal([(1006, text)], reports);
        Assert.Equal([("EnterGameLog", text, text)], crashes);
        Assert.Contains(text, _scope.ConsoleTexts);
        // The closing time line is not stored and sending does not clear the list, so a later send
        // would include the same steps again.
        Assert.Equal(["1,InitWorker===0", "2,InitCheck:===0.5"], FirstUtil.stepLogList);
    }

    [Fact]
    public void Exit_removes_the_data_directory_only_when_asked_and_ends_the_application()
    {
        var installed = Path.Combine(FirstUtil.OutDir, "Android", "a.ab");
        FirstUtil.CreateFileDirectory(installed);
        File.WriteAllText(installed, "bundle");

        FirstUtil.ExitApp(false);
        Assert.True(File.Exists(installed));
        // In a test the call only asks the application to quit and then returns, so the same test
        // can go on to the second call.
        Assert.True(Application.IsQuitRequested);

        FirstUtil.ExitApp(true);
        Assert.False(Directory.Exists(FirstUtil.OutDir));
    }

    [Fact]
    public void Exit_from_a_running_frame_stops_the_frame_driver()
    {
        var driver = new FrameDriver(new HeadlessBackend());
        var frames = 0;
        World.Post(() => frames++);
        // Posted after the counter, so both run in the first frame in that order. The counter at 1
        // and the frame count at 1 show that no further frame began.
        World.Post(() => FirstUtil.ExitApp(false));

        // The frame limit keeps the test finite if the exit request did not reach the driver, and
        // HasQuit tells the two endings apart.
        driver.Run(maxFrames: 50);

        Assert.True(driver.HasQuit);
        Assert.Equal(1, frames);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void Script_archive_unmask_undoes_the_packer_mask_and_short_data_is_left_and_logged()
    {
        var archive = new byte[513];
        // The fixed seed gives the same bytes on each run of the same runtime, so a failure can be
        // repeated.
        new Random(3).NextBytes(archive);
        // Masking changes the array in place, so the plain bytes must be copied before it.
        var plain = (byte[])archive.Clone();
        Engine.Assets.Scramble.MaskArchive(archive);

        Util._MaskData(archive);
        Assert.Equal(plain, archive);

        byte[] shortData = [1, 2, 3];
        // Data too short to unmask is returned untouched with one message stating its length, and
        // no exception is thrown.
        Util._MaskData(shortData);
        Assert.Equal(new byte[] { 1, 2, 3 }, shortData);
        var line = Assert.Single(_scope.Console);
        Assert.Contains("3 bytes", line.Text);
    }

    [Fact]
    public void Scrambled_package_text_is_read_with_the_xor_key()
    {
        var bytes = "version=1.0.2"u8.ToArray();
        // XOR with the same key undoes itself, so the one function both scrambles here and reads
        // back below. The reader takes no key as an argument, so XorKey has to be set before it is
        // called.
        FirstUtil.SimpleXor(bytes, 0x3C);
        FirstUtil.XorKey = 0x3C;
        Assert.Equal("version=1.0.2", FirstUtil.GetSimpleXorString(bytes));

        FirstUtil.XorKey = 0;
        Assert.Equal("plain", FirstUtil.GetSimpleXorString("plain"u8.ToArray()));
    }

    [Fact]
    public void Layer_settings_come_from_the_engine_layer_table()
    {
        // Init has to run first because it fills the fields from the engine's layer table. For the
        // default and UI layers the mask is 1 shifted left by the layer number, so layer 5 gives
        // 32.
        GameSetting.Init();
        Assert.Equal((0, 1), (GameSetting.LAYER_VALUE_DEFAULT, GameSetting.LAYER_MASK_DEFAULT));
        Assert.Equal((5, 32), (GameSetting.LAYER_VALUE_UI, GameSetting.LAYER_MASK_UI));
        Assert.Equal((0, 256), (GameSetting.LAYER_VALUE_HERO, GameSetting.LAYER_MASK_HERO));
    }
}
