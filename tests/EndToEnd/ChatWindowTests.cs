/*
 * Plays the sample game in a real window from an input script, then decodes the screenshot and
 * checks pixels at fixed places. The scripts start with the shared ToTheWorld steps, wait for a
 * text that marks the wanted state, take the screenshot and quit. CountLight looks for light text,
 * and Brightness compares the same area between two runs. Each run gets its own data directory, so
 * no run starts from another's saved state.
 */
using Engine.Rendering;

namespace EndToEnd;

public sealed class ChatWindowTests
{
    [Fact]
    public void The_window_shows_a_chat_line_that_went_through_the_local_game_server()
    {
        var shot = Path.Combine(DesktopProcess.TempDir("shot"), "chat.png");

        var input = SampleGameTests.InputScript([.. SampleGameTests.ToTheWorld, "waittext ChatLine* joined the realm", "screenshot " + shot, "quit"]);

        var result = DesktopProcess.RunWithDisplay(TimeSpan.FromMinutes(2), "--frames", "5000", "--update-rate", "0", "--input", input, "--data-dir", DesktopProcess.TempDir("data"));

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("net: online (handshake)", result.Output);
        Assert.Matches(@"chat: player\d+: joined the realm", result.Output);
        var picture = Texture.Decode(File.ReadAllBytes(shot));
        // The chat corner's dark box at the bottom left holds the status line and the chat line in light text.
        Assert.True(CountLight(picture, 24, 615, 540, 640) > 40, "the chat line's text pixels are missing");
    }

    [Fact]
    public void A_long_chat_stays_inside_its_box_and_the_typed_lines_show_in_it()
    {
        var shot = Path.Combine(DesktopProcess.TempDir("shot"), "chat.png");
        var steps = new List<string>(SampleGameTests.ToTheWorld) { "waittext ChatLine* joined the realm", "click ChatInput" };
        for (var i = 1; i <= 10; i++) steps.AddRange([$"type line {i} 第{i}行 of a long chat", "key enter", $"waittext ChatLine* line {i} 第"]);
        steps.AddRange(["screenshot " + shot, "quit"]);

        var result = DesktopProcess.RunWithDisplay(TimeSpan.FromMinutes(4), "--frames", "20000", "--update-rate", "0",
            "--input", SampleGameTests.InputScript([.. steps]), "--data-dir", DesktopProcess.TempDir("data"));

        Assert.True(result.ExitCode == 0, result.Error);
        var picture = Texture.Decode(File.ReadAllBytes(shot));
        // The newest line sits at the bottom of the box; eleven lines are more than it holds, and none shows above its top edge.
        Assert.True(CountLight(picture, 24, 615, 540, 640) > 40, "the newest chat line is missing");
        // This area lies just above the box, so a single light pixel here means that the text
        // overflowed.
        Assert.Equal(0, CountLight(picture, 470, 430, 534, 464));
    }

    [Fact]
    public void In_a_window_a_click_on_the_map_walks_the_hero_to_the_clicked_cell()
    {
        var shot = Path.Combine(DesktopProcess.TempDir("shot"), "walk.png");
        // The first wait lets the hero come to rest before the click. Pixel (700, 400) is in cell
        // 22, 14, as (700 - 160) / 24 = 22.5 and (400 - 44) / 24 = 14.8.
        var steps = new List<string>(SampleGameTests.ToTheWorld)
            { "waittext HudCell arrived", "clickat 700 400", "waittext HudCell cell 22, 14  arrived", "screenshot " + shot, "quit" };

        var result = DesktopProcess.RunWithDisplay(TimeSpan.FromMinutes(3), "--frames", "20000", "--update-rate", "0",
            "--input", SampleGameTests.InputScript([.. steps]), "--data-dir", DesktopProcess.TempDir("data"));

        Assert.True(result.ExitCode == 0, result.Error);
        var picture = Texture.Decode(File.ReadAllBytes(shot));
        // The hero's yellow square sits on the middle of cell (22, 14): 24-pixel cells from (160, 44).
        var i = (392 * picture.Width + 700) * 4;
        // The cell's middle is 160 + 22 * 24 + 12 = 700 across and 44 + 14 * 24 + 12 = 392 down.
        Assert.Equal((255, 214, 90), (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]));
    }

    [Fact]
    public void The_bloom_setting_brightens_the_map_the_main_camera_draws()
    {
        // The given steps run ahead of ToTheWorld, so a setting is changed before the world is
        // entered.
        Texture Shot(params string[] first)
        {
            var shot = Path.Combine(DesktopProcess.TempDir("shot"), "map.png");
            var steps = new List<string>(first);
            steps.AddRange(SampleGameTests.ToTheWorld);
            steps.AddRange(["waittext HudCell arrived", "screenshot " + shot, "quit"]);
            var result = DesktopProcess.RunWithDisplay(TimeSpan.FromMinutes(3), "--frames", "20000", "--update-rate", "0",
                "--input", SampleGameTests.InputScript([.. steps]), "--data-dir", DesktopProcess.TempDir("data"));
            Assert.True(result.ExitCode == 0, result.Error);
            return Texture.Decode(File.ReadAllBytes(shot));
        }

        // The first run leaves the setting untouched, so the comparison relies on bloom being on
        // at the start; the click in the second run switches it off.
        var on = Shot();
        var off = Shot("click SettingsButton", "click SettingsBloom", "click SettingsClose");

        // The light safety area at the top left of the map, away from the labels: the bloom adds light there.
        Assert.True(Brightness(on, 190, 120, 270, 160) > Brightness(off, 190, 120, 270, 160), "the bloom added no light");
    }

    /// <summary>
    /// Sums red, green and blue over the box, so two results compare only for boxes of the same
    /// size. The far edges are excluded, and the box must lie inside the picture.
    /// </summary>
    private static long Brightness(Texture t, int x0, int y0, int x1, int y1)
    {
        long sum = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * t.Width + x) * 4;
                sum += t.Pixels[i] + t.Pixels[i + 1] + t.Pixels[i + 2];
            }
        return sum;
    }

    /// <summary>
    /// A pixel counts when all three channels are above 200, so white text does and the hero's
    /// yellow (255, 214, 90) does not.
    /// </summary>
    private static int CountLight(Texture t, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * t.Width + x) * 4;
                if (t.Pixels[i] > 200 && t.Pixels[i + 1] > 200 && t.Pixels[i + 2] > 200) n++;
            }
        return n;
    }
}
