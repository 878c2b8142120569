/*
 * Checks script reloading on a live background game by overwriting its start script and following
 * its output. The order matters: version 1 must have started before the file changes, and version
 * 2 before SIGTERM is sent. RunningProcess.Seen holds only lines that WaitFor has already read, or
 * that Terminate drains at the end, so each assertion on it comes after the call that fills it.
 */
namespace EndToEnd;

/// <summary>A scripter's loop: change a script in the --scripts folder, see the game start again with it.</summary>
public sealed class ScriptReloadTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    /// <summary>
    /// With two dollar signs only double braces interpolate, so single braces would stay plain Lua.
    /// </summary>
    private static string Game(int version) => $$"""
        function FirstInit() print('started version {{version}}') end
        function DestroyGame() print('destroyed version {{version}}') end
        """;

    [Fact]
    public void A_changed_script_restarts_the_game_in_a_new_state_and_SIGTERM_ends_it_through_its_destruction()
    {
        var dir = DesktopProcess.TempDir("scripts");
        var start = Path.Combine(dir, "LuaStart.lua");
        // Sets a global that the second version prints; it reads nil there only if the restart
        // made a new Lua state.
        File.WriteAllText(start, Game(1) + "\nleftover = 'from version 1'");
        // No --frames is given, so the game runs until it is told to end.
        using var game = new RunningProcess("--headless", "--scripts", dir, "--data-dir", DesktopProcess.TempDir("data"));
        game.WaitFor(l => l == "started version 1", Limit, "first start");

        File.WriteAllText(start, Game(2) + "\nprint('leftover is ' .. tostring(leftover))");

        game.WaitFor(l => l == "started version 2", Limit, "restart with the changed script");
        Assert.Contains("destroyed version 1", game.Seen);
        Assert.Contains("leftover is nil", game.Seen);
        Assert.True(game.Seen.ToList().IndexOf("destroyed version 1") < game.Seen.ToList().IndexOf("started version 2"));

        Assert.Equal(0, game.Terminate(Limit));
        // The quit step and the destruction step each call DestroyGame.
        Assert.Equal(2, game.Seen.Count(l => l == "destroyed version 2"));
    }
}
