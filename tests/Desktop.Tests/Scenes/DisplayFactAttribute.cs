namespace Desktop.Tests.Scenes;

/// <summary>A test that opens a window: skipped when there is no display (CI runs the tests under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display; run under xvfb-run -a";
    }
}
