/*
 * Opens a real window, captures one frame at full brightness and one after dimming, and compares
 * the centre pixels. The frames show only the clear colour, so any difference comes from the
 * window brightness. The pictures go through PNG files in a temporary folder and are read after
 * the window is closed.
 */
using Desktop.Native;
using Desktop.Tests.Scenes;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Host;
using Framework.Platform;

namespace Desktop.Tests.Native;

public sealed class WindowBrightnessTests
{
    [DisplayFact]
    public void A_dimmed_window_brightness_darkens_what_the_window_shows()
    {
        World.Reset();
        var folder = Directory.CreateTempSubdirectory("brightness").FullName;
        using var android = new SimulatedAndroid();
        JavaBridge.Current = android;
        var backend = new RaylibBackend(320, 200, "brightness test");
        try
        {
            var driver = new FrameDriver(backend) { ClearColor = new Color(200, 160, 120) };
            // The capture is taken when a frame ends, so it has to be requested before the step
            // that draws it.
            backend.CaptureAtEndOfFrame(Path.Combine(folder, "full.png"));
            driver.Step();

            ScreenUtil.TrySetActivityBrightness(51);
            // The change must have reached the window before the next frame is drawn, or the
            // second picture could still be bright.
            android.UiThread.WaitIdle();
            backend.CaptureAtEndOfFrame(Path.Combine(folder, "dim.png"));
            driver.Step();
        }
        finally
        {
            backend.Dispose();
            JavaBridge.Current = null;
        }

        var full = Center(Path.Combine(folder, "full.png"));
        var dim = Center(Path.Combine(folder, "dim.png"));
        Assert.Equal((200, 160, 120), full);
        // 51 of 255 is a fifth; the darkest the window goes is a tenth of what is drawn.
        var factor = SimulatedAndroid.DarkestDisplay + (1 - SimulatedAndroid.DarkestDisplay) * 0.2f;
        // With a darkest level of 0.1 the factor is 0.28, so red should be near 56, green near 45
        // and blue near 34. The margin of 3 allows for rounding.
        Assert.InRange(dim.R, 200 * factor - 3, 200 * factor + 3);
        Assert.InRange(dim.G, 160 * factor - 3, 160 * factor + 3);
        Assert.InRange(dim.B, 120 * factor - 3, 120 * factor + 3);
    }

    private static (int R, int G, int B) Center(string png)
    {
        var picture = Texture.Decode(File.ReadAllBytes(png));
        // Pixels lie row by row with four bytes each. For 320 by 200 the centre starts at (100 ×
        // 320 + 160) × 4 = 128640.
        var i = (picture.Height / 2 * picture.Width + picture.Width / 2) * 4;
        return (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]);
    }
}
