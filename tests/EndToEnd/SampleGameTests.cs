/*
 * Plays the sample game from start screen to world by handing the headless program a file of input
 * steps, then checks the lines it printed. Play writes the steps, runs the game to its end and
 * demands exit code 0, so a test's own assertions only cover what was logged. ToTheWorld is the
 * shared prefix that leads to an online session. Tests with two clients launch the first in the
 * background, wait until it reports the needed state, play the second to its end, and only then
 * collect the first one's result. Both clients take their arguments from one FreeGamePortTree,
 * which puts them on the same game server port.
 */
namespace EndToEnd;

/// <summary>The sample game played through input scripts: every step waits for what it clicks, never for a time.</summary>
public sealed class SampleGameTests
{
    /// <summary>
    /// Bounds each wait or run separately, not a whole test: a test with two clients may use it
    /// several times.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    // A client that waits for a second one, a process that only starts meanwhile, must not run out of
    // frames before that one has started, however fast its headless frames go; Limit still bounds it.
    private const string WaitingClientFrames = "1000000";

    internal static string InputScript(params string[] steps)
    {
        var path = Path.Combine(DesktopProcess.TempDir("input"), "steps.txt");
        File.WriteAllLines(path, steps);
        return path;
    }

    /// <summary>A headless run playing the steps; it must end cleanly with every step done.</summary>
    private static DesktopProcess.Result Play(string[] steps, string? data = null, params string[] more)
    {
        // The frame count ends a run whose step waits for something that never appears, usually
        // well before the time limit. Arguments in more come last, after the data folder.
        var result = DesktopProcess.Run(Limit, ["--headless", "--frames", "20000", "--input", InputScript(steps),
            "--data-dir", data ?? DesktopProcess.TempDir("data"), .. more]);
        Assert.True(result.ExitCode == 0, result.Error);
        return result;
    }

    /// <summary>
    /// Ends on the online status and not on the server click, so steps appended after it can rely
    /// on a connected client.
    /// </summary>
    internal static readonly string[] ToTheWorld =
    [
        "click StartButton",
        "click LoginButton",
        "click Server1",
        "waittext NetStatus online",
    ];

    [Fact]
    public void A_player_starts_logs_in_through_the_sdk_picks_a_server_from_the_served_list_and_goes_online()
    {
        var result = Play([.. ToTheWorld, "quit"]);

        Assert.Contains("login: u_001 旅人", result.Output);
        // The list comes from the update tree, with its states: the server in maintenance cannot be chosen.
        Assert.Contains("servers: 3", result.Output);
        // The trailing space closes the number, so a choice of server 10 would not match.
        Assert.Contains("servers: chose 1 ", result.Output);
        Assert.Contains("net: online (handshake)", result.Output);
    }

    [Fact]
    public void A_click_on_the_map_walks_the_hero_along_a_path_to_the_clicked_cell_and_a_chat_link_walks_it_to_its_place()
    {
        // The map's cells are 24 pixels wide from (160, 44): the point (700, 400) is on cell (22, 14), across the water.
        var result = Play([.. ToTheWorld, "waittext HudCell arrived", "clickat 700 400", "waittext HudCell cell 22, 14  arrived",
            "waittext ChatLine* the well", "click link_*", "waittext HudCell cell 34, 5  arrived", "quit"]);

        Assert.Contains("world: map 40 x 24, hero at 2 2", result.Output);
        // At least two waypoints shows that the path bends around the water. The space after the
        // single digit keeps counts of ten or more from matching.
        Assert.Matches(@"hero: path to 22 14 with [2-9] waypoints", result.Output);
        Assert.Contains("hero: arrived at 22 14", result.Output);
        Assert.Contains("chat: link goto_well", result.Output);
        Assert.Contains("hero: arrived at 34 5", result.Output);
    }

    [Fact]
    public void A_chat_line_typed_in_one_client_reaches_a_second_client_through_the_local_game_server()
    {
        const string Line = "第二位 the second player says hi";
        var tree = new FreeGamePortTree();
        // The first client gets the large frame count because it idles until the second has
        // started, logged in and typed. It quits only when the chat line shows up on its own
        // screen.
        using var first = DesktopProcess.Launch(["--headless", "--frames", WaitingClientFrames, "--data-dir", DesktopProcess.TempDir("data"),
            "--input", InputScript([.. ToTheWorld, "waittext ChatLine* " + Line, "quit"]), .. tree.Args]);
        // The second client must not start before the first is online, or the line could be sent
        // while nobody is there to receive it.
        Assert.True(first.WaitForLine("net: online", Limit), first.Output);

        var second = Play([.. ToTheWorld, "click ChatInput", "type " + Line, "key enter", "waittext ChatLine* " + Line, "quit"], null, tree.Args);
        var firstResult = first.Finish(Limit);

        Assert.True(firstResult.ExitCode == 0, firstResult.Error);
        Assert.Contains($"GAME: listening on 127.0.0.1:{tree.Port}", firstResult.Output);
        Assert.Contains("chat: send " + Line, second.Output);
        // Line goes into the pattern unescaped, which works because it has no regex
        // metacharacters; a new text must keep to that or be escaped. Without a match the group's
        // value is empty, which the next assertion catches.
        var sender = System.Text.RegularExpressions.Regex.Match(second.Output, @"chat: (player\d+): " + Line).Groups[1].Value;
        Assert.NotEqual("", sender);
        // The first client shows the line under the sender's name, and never sent it itself.
        Assert.Contains($"chat: {sender}: {Line}", firstResult.Output);
        // Proves that the first client got the line over the network and did not print an echo of
        // its own input.
        Assert.DoesNotContain("chat: send", firstResult.Output);
        Assert.Contains("input: done", firstResult.Output);
    }

    [Fact]
    public void Esc_opens_and_closes_the_settings_and_the_arrow_and_wasd_keys_run_the_hero_to_the_end_of_a_straight_free_line()
    {
        // The hero starts at 2, 2 on a map of 40 x 24 cells, so columns end at 39 and rows at 23.
        // One press of right carries it along row 2 to column 38, and one press of s down that
        // column to row 22, each one cell short of the edge.
        var result = Play(["wait StartButton", "key escape", "waittext SettingsTitle Settings", "key escape",
            .. ToTheWorld, "waittext HudCell arrived", "key right", "waittext HudCell cell 38, 2  arrived",
            "key s", "waittext HudCell cell 38, 22  arrived", "quit"]);

        Assert.Contains("settings: open", result.Output);
        Assert.Contains("hero: arrived at 38 2", result.Output);
        Assert.Contains("hero: arrived at 38 22", result.Output);
        // Esc is the game's: the run went on after it.
        Assert.Contains("stage: world", result.Output);
    }

    [Fact]
    public void Two_clients_see_each_others_heroes_where_they_stand_and_where_they_walk()
    {
        var tree = new FreeGamePortTree();
        // This client never moves, so the second can wait for it at the start cell (2, 2). It
        // quits once it sees the other hero's label at (22, 14), which proves that movement is
        // passed on as well as presence.
        using var first = DesktopProcess.Launch(["--headless", "--frames", WaitingClientFrames, "--data-dir", DesktopProcess.TempDir("data"),
            "--input", InputScript([.. ToTheWorld, "waittext HudCell arrived", "waittext OtherName_* (22, 14)", "quit"]), .. tree.Args]);
        // The first hero has to be in the world before the second client looks for it.
        Assert.True(first.WaitForLine("world: map", Limit), first.Output);

        // The second client looks for the other hero before it walks, so both directions are
        // covered: it sees the first one standing, and the first one sees it arrive.
        var second = Play([.. ToTheWorld, "waittext HudCell arrived", "waittext OtherName_* (2, 2)",
            "clickat 700 400", "waittext HudCell cell 22, 14  arrived", "quit"], null, tree.Args);
        var firstResult = first.Finish(Limit);

        Assert.True(firstResult.ExitCode == 0, firstResult.Error);
        Assert.Contains($"GAME: listening on 127.0.0.1:{tree.Port}", firstResult.Output);
        Assert.Matches(@"world: player\d+ at 2 2", second.Output);
        Assert.Matches(@"world: player\d+ at 22 14", firstResult.Output);
        Assert.Contains("input: done", firstResult.Output);
    }

    [Fact]
    public void A_server_in_maintenance_cannot_be_chosen()
    {
        // Server3 is clicked first and must have no effect. Going online through Server2
        // afterwards shows that the refused click left the list usable.
        var result = Play(["click StartButton", "click LoginButton", "click Server3", "click Server2", "waittext NetStatus online", "quit"]);

        Assert.DoesNotContain("servers: chose 3", result.Output);
        Assert.Contains("servers: chose 2 ", result.Output);
    }

    [Fact]
    public void Settings_changed_in_one_run_are_there_in_the_next()
    {
        // Both runs share this folder; it is the only thing that carries the settings over.
        var data = DesktopProcess.TempDir("data");
        // One click each moves volume from 8 to 9, bloom from true to false and language from cn
        // to en. Brightness is not touched and has to stay at -1.
        var first = Play(["click SettingsButton", "click SettingsVolumeUp", "click SettingsBloom", "click SettingsLanguage", "click SettingsClose", "quit"], data);
        // Changes nothing, so the values it loads can only come from the first run's save.
        var second = Play(["wait StartButton", "quit"], data);

        Assert.Contains("settings: loaded language=cn brightness=-1 volume=8 bloom=true", first.Output);
        Assert.Contains("settings: saved language=en brightness=-1 volume=9 bloom=false", first.Output);
        Assert.Contains("settings: loaded language=en brightness=-1 volume=9 bloom=false", second.Output);
    }

    [Fact]
    public void In_english_the_screens_show_the_translated_texts()
    {
        // The waits are the real check: a screen that kept its untranslated text would never
        // satisfy them, and Play would fail on the exit code.
        var result = Play(["waittext Subtitle Welcome to the Nine Peaks", "click StartButton", "waittext LoginTitle Log in",
            "click LoginButton", "waittext ServerStatus Choose a server", "quit"], null, "--lang", "en");

        Assert.DoesNotContain("dict.dict", result.Error);
    }

    [Fact]
    public void The_quit_button_ends_the_game_cleanly()
    {
        // There is no quit step here, so the clean exit has to come from the button itself.
        var result = Play(["click QuitButton"]);

        Assert.Contains("game: quit", result.Output);
    }
}
