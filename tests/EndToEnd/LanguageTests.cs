/*
 * Runs the game headless four times over one scripts folder and one data folder, so each run
 * starts from the language the run before it left, and the order of the checks matters.
 */
namespace EndToEnd;

/// <summary>The player's language chosen on the command line, kept in the data folder, and applied to the scripts the game serves.</summary>
public sealed class LanguageTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    [Fact]
    public void English_chosen_once_translates_the_scripts_of_this_and_later_runs_until_Chinese_is_chosen()
    {
        var scripts = DesktopProcess.TempDir("scripts");
        File.WriteAllText(Path.Combine(scripts, "LuaStart.lua"), "function FirstInit() print('subtitle: ' .. '欢迎来到传奇世界') end");
        var data = DesktopProcess.TempDir("data");
        string Subtitle(params string[] more)
        {
            var result = DesktopProcess.Run(Limit, ["--headless", "--frames", "200", "--scripts", scripts, "--data-dir", data, .. more]);
            Assert.True(result.ExitCode == 0, result.Error);
            // Single makes a run fail that prints no subtitle line or more than one; Trim drops a
            // carriage return left by the split.
            return result.Output.Split('\n').Single(l => l.StartsWith("subtitle: ", StringComparison.Ordinal)).Trim();
        }

        Assert.Equal("subtitle: 欢迎来到传奇世界", Subtitle());
        Assert.Equal("subtitle: Welcome to the Realm of Legends", Subtitle("--lang", "en"));
        // No option is passed here, so English can only come from the data folder the previous run
        // wrote.
        Assert.Equal("subtitle: Welcome to the Realm of Legends", Subtitle());
        Assert.Equal("subtitle: 欢迎来到传奇世界", Subtitle("--lang", "cn"));
    }
}
