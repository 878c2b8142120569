/*
 * Checks how LaunchConfig applies the two copies of the launch configuration, the one in the
 * package and the one in the data directory. Both are key=value lines, but each copy accepts its
 * own set of keys, and the data copy applied second replaces the update URL. Some results stay on
 * the LaunchConfig instance, others go to static fields of FirstUtil, so a LaunchSettingsScope
 * surrounds each test and captures the console. The last test feeds the access code through many
 * inputs and searches the console and the files for it.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Platform;
using Framework.Diag;
using Framework.Platform;
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

public sealed class LaunchConfigTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();
    private readonly LaunchConfig _config = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Package_copy_applies_its_keys_in_line_order()
    {
        // Set before the text is applied, because PackageName is expected to carry the
        // application's identifier and no line of the text names it.
        AppInfo.Identifier = "com.example.game";
        // Spaces around keys and values are cut, and a lone carriage return ends a line as well.
        // Keys are case-sensitive, so "sdkname=lower" is ignored like an unknown key. The repeated
        // update_url is allowed here, and the later line wins.
        _config.ApplyPackageCopy(
            "SDKName = DesktopSdk\r\nid=10023\nupdate_url= http://127.0.0.1:8080/{0}/ \r\rmixCodePre=mx\n" +
            "Langs=en,English;th,Thai\ndefaultLang=th\nunknown=1\nsdkname=lower\nupdate_url=http://127.0.0.1:9090/{0}/");

        Assert.Equal("DesktopSdk", _config.SdkName);
        Assert.Equal("DesktopSdk", FirstUtil.SDKName);
        Assert.Equal("10023", FirstUtil.ApkId);
        Assert.Equal("com.example.game", FirstUtil.PackageName);
        Assert.Equal("http://127.0.0.1:9090/{0}/", _config.UpdateUrl);
        Assert.Equal("mx", FirstUtil.mixCodePre);
        Assert.True(FirstUtil.IsMutLang);
        Assert.Equal("en,English;th,Thai", FirstUtil.Langs);
        Assert.Equal("th", FirstUtil.DefaultLang);
    }

    [Fact]
    public void A_value_ends_at_the_second_equal_sign()
    {
        // A line is split at each equal sign and only the second piece is used. The URL therefore
        // stops after "?a", and "SDKName==x" gives an empty name, since nothing stands between the
        // two signs.
        _config.ApplyPackageCopy("update_url=http://127.0.0.1/?a=b&c=d\nSDKName==x");

        Assert.Equal("http://127.0.0.1/?a", _config.UpdateUrl);
        Assert.Equal("", FirstUtil.SDKName);
    }

    /// <summary>
    /// The value is not looked at: whatever the line says, the folder is the one of the running
    /// build.
    /// </summary>
    [Theory]
    [InlineData("platform=iOS")]
    [InlineData("platform=")]
    [InlineData("platform = Windows = 10")]
    public void Any_platform_value_gives_this_build_s_folder(string line)
    {
        _config.ApplyPackageCopy(line);
        Assert.Equal("Android", FirstUtil.platform);
    }

    /// <summary>
    /// Spaces around the code are cut before the comparison, but a change of case, a shorter text
    /// or an empty value leaves logging off.
    /// </summary>
    [Theory]
    [InlineData("isShowLog=KZQW", true)]
    [InlineData("isShowLog =  KZQW ", true)]
    [InlineData("isShowLog=kzqw", false)]
    [InlineData("isShowLog=KZQ", false)]
    [InlineData("isShowLog=", false)]
    public void Launcher_logging_is_on_only_for_the_exact_access_code(string line, bool expected)
    {
        _config.ApplyPackageCopy(line);
        Assert.Equal(expected, FirstUtil.IsShowLog);

        // The flag is turned to the opposite first, so the data copy has to write it in both
        // directions. Without this a copy that ignored the key would pass.
        FirstUtil.IsShowLog = !expected;
        _config.ApplyDataCopy(line);
        Assert.Equal(expected, FirstUtil.IsShowLog);
    }

    [Fact]
    public void Without_an_access_code_in_the_settings_nothing_matches()
    {
        BuildSettings.Current = SettingsFile.Parse("{}", "empty settings");
        _config.ApplyPackageCopy("isShowLog=");

        Assert.False(FirstUtil.IsShowLog);
        // The error has to name the missing setting, as the flag alone would look the same as a
        // wrong code.
        Assert.Contains(_scope.Console, l => l.Channel == ConsoleChannel.Error && l.Text.Contains("debugAccessCode"));
    }

    [Fact]
    public void Empty_languages_and_region_change_nothing_and_a_region_is_announced()
    {
        var regions = new List<string>();
        ReportSeam.RegionChanged = regions.Add;

        _config.ApplyPackageCopy("Langs=\ndefaultLang=\ndefaultLang=ru");

        Assert.False(FirstUtil.IsMutLang);
        Assert.Equal("ru", FirstUtil.DefaultLang);
        // The empty defaultLang line comes first and must not be announced, so the list holds only
        // the later region.
        Assert.Equal(["ru"], regions);
    }

    [Fact]
    public void Data_copy_replaces_the_update_url_and_reads_its_numbers()
    {
        // Playing the movie and skipping the check are read from the data copy alone, so the same
        // keys in the package copy leave both at 0.
        _config.ApplyPackageCopy("update_url=http://127.0.0.1:1/{0}/\nisPlayMovie=1\nnocheck=1");
        Assert.Equal(0, _config.IsPlayMovie);
        Assert.Equal(0, FirstUtil.noCheck);

        // In the other direction SDKName belongs to the package copy and is ignored here. The
        // space before the nocheck number does not hinder its parsing.
        _config.ApplyDataCopy("update_url=http://127.0.0.1:2/{0}/\nisPlayMovie=1\nnocheck= 1\nSDKName=ignored here");

        Assert.Equal("http://127.0.0.1:2/{0}/", _config.UpdateUrl);
        Assert.Equal(1, _config.IsPlayMovie);
        Assert.Equal(1, FirstUtil.noCheck);
        Assert.Equal("", FirstUtil.SDKName);
    }

    [Theory]
    [InlineData("isPlayMovie", "yes")]
    [InlineData("nocheck", "1.0")]
    [InlineData("nocheck", "0x1")]
    public void A_number_that_is_not_decimal_keeps_the_value_and_says_so_once(string key, string value)
    {
        // Both start at 1, so a failed parse that fell back to 0 would be noticed.
        _config.ApplyDataCopy("isPlayMovie=1\nnocheck=1");
        _config.ApplyDataCopy($"{key}={value}");

        Assert.Equal(1, _config.IsPlayMovie);
        Assert.Equal(1, FirstUtil.noCheck);
        // Exactly one line in total also proves that the two valid numbers above were read without
        // a message.
        var line = Assert.Single(_scope.Console);
        Assert.Equal(ConsoleChannel.Warning, line.Channel);
        Assert.Contains($"\"{key}\"", line.Text);
        Assert.Contains($"\"{value}\"", line.Text);
    }

    [Fact]
    public void The_access_code_is_never_written_to_the_console_or_the_log()
    {
        // Both logging switches are on, so a message that quoted the code would reach the output
        // and be caught.
        Log.IsGmShowLog = true;
        FirstUtil.IsShowLog = true;
        // The code is put where an error message might quote it: behind a second equal sign, as a
        // number, and under a repeated key.
        _config.ApplyPackageCopy("isShowLog=KZQW\nisShowLog=kzqw=KZQW");
        _config.ApplyDataCopy("isShowLog=KZQW\nnocheck=KZQW");
        GameDefine.Init("isShowLog=KZQW\nisAc=KZQW\nagentid=KZQW\nisShowLog=KZQW");
        // The repeated key in the call before stops the settings from being applied, so this text
        // without the repeat is needed to reach the parsing of agentid.
        GameDefine.Init("isShowLog=KZQW\nisAc=KZQW\nagentid=KZQW");
        FirstUtil.SendStepLogList();

        // With no output at all the searches below would pass without checking anything.
        Assert.NotEmpty(_scope.Console);
        Assert.DoesNotContain(_scope.ConsoleTexts, t => t.Contains("KZQW"));
        foreach (var file in Directory.GetFiles(_scope.Folder.Path, "*", SearchOption.AllDirectories))
        {
            // Write sharing is allowed because a log file may still be open for writing, and a
            // stricter mode would then fail to open it.
            using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.DoesNotContain("KZQW", reader.ReadToEnd());
        }
    }
}
