/*
 * Follows launcher reports from the static fields of FirstRecordMsg to the rows a receiving
 * service gets. The order of calls matters: settings come first, then Init, then the package
 * configuration or the step log that relies on them. Tests that send something pump until idle and
 * then wait for the rows, since delivery is not immediate. The fields are static and outlive a
 * test, so each test sets the ones it depends on.
 */
using Engine.Assets;
using Engine.Platform;
using Framework.Diag;
using Framework.Platform;
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Diag;

/// <summary>Launcher reporting started as the launcher starts it, with the launch settings isolated.</summary>
public sealed class LauncherReportTests : ReportFixture
{
    /// <summary>
    /// A field initializer runs before the base constructor, so the launch settings are already
    /// isolated when the fixture sets itself up.
    /// </summary>
    private readonly LaunchSettingsScope _scope = new();

    public override void Dispose()
    {
        _scope.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Under $$ only double braces insert a value, so the JSON keeps its single ones. The tw
    /// address is the default plus "-tw", which lets a test name the expected address by its
    /// suffix.
    /// </summary>
    private static SettingsFile Settings(string endpoint) => SettingsFile.Parse($$"""
        {
          "reportEndpoint": "{{endpoint}}",
          "reportRegionEndpoints": { "tw": "{{endpoint}}-tw", "jp": "https://jp.example/api/apm/jp" }
        }
        """);

    [Fact]
    public void The_first_start_marks_the_device_as_new_and_later_starts_do_not()
    {
        FirstRecordMsg.IsNewDevice = false;

        FirstRecordMsg.Init();
        Assert.True(FirstRecordMsg.IsNewDevice);
        Assert.Equal(1, Preferences.GetInt(FirstRecordMsg.NewDeviceTag));

        // Cleared by hand so that only Init could set it again. The mark stored in Preferences by
        // the first Init is what keeps it false this time.
        FirstRecordMsg.IsNewDevice = false;
        FirstRecordMsg.Init();
        Assert.False(FirstRecordMsg.IsNewDevice);
        Assert.Equal("android", FirstRecordMsg.device);
        Assert.Equal(AppInfo.DeviceId, FirstRecordMsg.did);
    }

    /// <summary>
    /// Neither cn nor xx has an entry in the settings, so both keep the default address; tw has one
    /// and switches to it.
    /// </summary>
    [Theory]
    [InlineData("cn", "")]
    [InlineData("tw", "-tw")]
    [InlineData("xx", "")]
    public void The_region_chooses_its_endpoint_and_other_regions_keep_the_default(string region, string suffix)
    {
        BuildSettings.Current = Settings(Endpoint);
        FirstRecordMsg.Init();

        var config = new LaunchConfig();
        // Applying the region is what changes Record_Url, so the settings and Init must already be
        // in place.
        config.ApplyPackageCopy("defaultLang=" + region);

        Assert.Equal(Endpoint + suffix, FirstRecordMsg.Record_Url);
    }

    [Fact]
    public void The_step_log_and_launcher_reports_reach_the_service_through_the_launch_helpers()
    {
        BuildSettings.Current = Settings(Endpoint);
        FirstRecordMsg.Init();
        FirstUtil.AddStepLog("1,InitWorker");
        FirstUtil.AddStepLog("2,InitCheck:");

        FirstUtil.SendStepLogList();
        PumpUntilIdle();

        var row = Assert.Single(WaitForRows(1));
        Assert.Equal((long)MsgType.EnterGameLog, row["code"]);
        // Both steps arrive in one row. Splitting gives four parts: the two steps, a line with
        // nothing before its "===", and the empty rest after the final newline.
        var lines = ((string)row["code_msg"]).Split('\n');
        Assert.StartsWith("1,InitWorker===", lines[0]);
        Assert.StartsWith("2,InitCheck:===", lines[1]);
        Assert.StartsWith("===", lines[2]);
        Assert.Equal("", lines[3]);
        Assert.Equal(AppInfo.DeviceId, row["did"]);
    }

    [Fact]
    public void Boot_starts_the_game_sender_with_the_launcher_fields()
    {
        FirstRecordMsg.Init();
        // Set after FirstRecordMsg.Init and before RecordMsg.Init, so the row below shows that the
        // game sender carries the launcher's values.
        FirstRecordMsg.game_version = "9.9.9";
        FirstRecordMsg.Record_Url = Endpoint;

        RecordMsg.Init();
        RecordMsg.Error(RecordType.DownNetResFail, "after boot");
        PumpUntilIdle();

        var row = Assert.Single(WaitForRows(1));
        Assert.Equal(":::after boot", row["code_msg"]);
        Assert.Equal("9.9.9", row["game_version"]);
        Assert.Equal(FirstRecordMsg.os, row["os"]);
        Assert.Equal(Screen.Width + "*" + Screen.Height, RecordMsg.screen);
    }

    [Fact]
    public void The_sdk_fills_the_device_fields_and_the_ios_host_its_own()
    {
        FirstRecordMsg.SetPlatformInfo();

        Assert.Equal("PC_1234888", FirstRecordMsg.did);
        Assert.Equal(AppInfo.DeviceModel, FirstRecordMsg.device_name);
        Assert.Equal("pc", FirstRecordMsg.os);
        Assert.Equal("1.0", FirstRecordMsg.os_version);
        Assert.Equal("WIFI", FirstRecordMsg.Nm);
        Assert.Equal("未知", FirstRecordMsg.Mno);
        Assert.Equal("1", FirstRecordMsg.channel);

        // The third argument ends up in os, not in device_name, and the first replaces the did set
        // above.
        FirstRecordMsg.SetIosDeviceInfo("uuid-1", "iPhone of A", "iPhone15,2");
        Assert.Equal(("uuid-1", "iPhone of A", "iPhone15,2"), (FirstRecordMsg.did, FirstRecordMsg.device_name, FirstRecordMsg.os));
    }
}
