using Engine.Platform;
using Framework.Platform;

namespace Desktop.Native;

/// <summary>
/// The desktop's Android side: a simulated device with one activity, its UI thread, its window and the
/// system settings, answering the Java classes the framework uses (the engine's player class with
/// "currentActivity", "android.provider.Settings$System", "android.os.Build$VERSION" with "SDK_INT",
/// "android.net.Uri", "android.content.Intent"). The window shows its brightness for real: the
/// window's own value, or the system setting when the window follows it, dims what is drawn.
/// </summary>
public sealed class SimulatedAndroid : IJavaBridge, IDisposable
{
    public const string BuildVersionClass = "android.os.Build$VERSION";
    public const string UriClass = "android.net.Uri";
    public const string IntentClass = "android.content.Intent";

    /// <summary>What the darkest setting still shows, so a player can find the way back.</summary>
    public const float DarkestDisplay = 0.1f;

    private readonly Dictionary<string, SimulatedJavaClass> _classes;

    public SimulatedAndroid(int sdkInt = 30)
    {
        SdkInt = sdkInt;
        Activity = new SimulatedActivity(UiThread, Settings);
        _classes = new SimulatedJavaClass[]
        {
            new(SimulatedActivity.ClassName, (m, _) => throw SimulatedJavaClass.NoSuchMethod(SimulatedActivity.ClassName, m),
                f => f == AndroidPlayer.CurrentActivityField ? Activity : throw SimulatedJavaClass.NoSuchField(SimulatedActivity.ClassName, f)),
            Settings.AsJavaClass(Activity),
            new(BuildVersionClass, (m, _) => throw SimulatedJavaClass.NoSuchMethod(BuildVersionClass, m),
                f => f == "SDK_INT" ? SdkInt : throw SimulatedJavaClass.NoSuchField(BuildVersionClass, f)),
            new(UriClass, (m, args) => m == "parse" && args is [string text] ? new SimulatedUri(text) : throw SimulatedJavaClass.NoSuchMethod(UriClass, m),
                f => throw SimulatedJavaClass.NoSuchField(UriClass, f)),
        }.ToDictionary(c => c.Name, StringComparer.Ordinal);
        Settings.Changed += ShowBrightness;
        Activity.Window.Changed += ShowBrightness;
        ShowBrightness();
    }

    public SimulatedUiThread UiThread { get; } = new();

    public SimulatedSystemSettings Settings { get; } = new();

    public SimulatedActivity Activity { get; }

    /// <summary>The platform level the device reports ("SDK_INT").</summary>
    public int SdkInt { get; set; }

    /// <summary>The brightness the window shows, 0 to 1: the window's own value, else the system setting.</summary>
    public float EffectiveBrightness =>
        Activity.Window.ScreenBrightness >= 0 ? Math.Min(1f, Activity.Window.ScreenBrightness) : Math.Clamp(Settings.Brightness, 0, 255) / 255f;

    public IJavaClass FindClass(string className) =>
        _classes.TryGetValue(className, out var found) ? found : throw new JavaException("java.lang.ClassNotFoundException", className);

    public IJavaObject New(string className, params object?[] args) =>
        className == IntentClass && args.Length == 0 ? new SimulatedIntent() : throw new JavaException("java.lang.NoSuchMethodError", className + ".<init> with " + args.Length + " argument(s)");

    public IJavaObject Runnable(Action run) => new SimulatedRunnable(run);

    private void ShowBrightness()
    {
        var effective = EffectiveBrightness;
        DisplayBrightness.Level = effective >= 1f ? 1f : DarkestDisplay + (1f - DarkestDisplay) * effective;
    }

    public void Dispose()
    {
        UiThread.Dispose();
        DisplayBrightness.Level = 1f;
    }
}
