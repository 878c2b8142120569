using Engine.Rendering;
using static EndToEnd.PictureProbe;

namespace EndToEnd;

public sealed class WindowTests
{
    [Fact]
    public void The_window_shows_the_start_screen()
    {
        var shot = Path.Combine(DesktopProcess.TempDir("shot"), "start.png");

        var result = DesktopProcess.RunWithDisplay(TimeSpan.FromMinutes(2), "--frames", "150", "--update-rate", "0", "--screenshot", shot, "--data-dir", DesktopProcess.TempDir("data"));

        Assert.True(result.ExitCode == 0, result.Error);
        var picture = Texture.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The banner's purple fills the band behind the title; the title's light text sits inside it.
        Assert.Equal(new Color(86, 52, 120), Pixel(picture, 40, 250));
        Assert.True(CountLight(picture, 380, 170, 900, 250) > 500, "the title's text pixels are missing");
    }

    [Fact]
    public void The_first_run_shows_the_loading_view_while_the_update_arrives()
    {
        var shot = Path.Combine(DesktopProcess.TempDir("shot"), "loading.png");

        // In a window the local update server answers at a player's rate, so the update takes a few seconds.
        var result = DesktopProcess.RunWithDisplay(TimeSpan.FromMinutes(2), "--frames", "100", "--screenshot", shot, "--data-dir", DesktopProcess.TempDir("data"));

        Assert.True(result.ExitCode == 0, result.Error);
        var picture = Texture.Decode(File.ReadAllBytes(shot));
        // The slider has started to fill (its fill is amber) and has not reached the end of its dark track.
        Assert.True(Pixel(picture, 166, 670) is { R: > 200, G: > 150, B: < 100 }, "the slider has not moved");
        Assert.True(Pixel(picture, 1110, 670) is { R: < 80, G: < 80 }, "the slider is already full");
        // The information line shows the megabytes ("…MB/…MB") above it.
        Assert.True(CountLight(picture, 400, 625, 880, 652) > 200, "the download tip is missing");
    }
}
