using Engine.Rendering;

namespace EndToEnd;

/// <summary>Reads a window test's screenshot: one pixel, or how many light pixels a box holds.</summary>
public static class PictureProbe
{
    public static Color Pixel(Texture t, int x, int y)
    {
        var i = (y * t.Width + x) * 4;
        return new Color(t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    /// <summary>Pixels in [x0, x1) x [y0, y1) bright in red and green: text and light artwork.</summary>
    public static int CountLight(Texture t, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (Pixel(t, x, y) is { R: > 200, G: > 200 }) n++;
        return n;
    }
}
