namespace Desktop.Native;

/// <summary>A window's layout attributes ("android.view.WindowManager$LayoutParams"): the float field "screenBrightness".</summary>
public sealed class SimulatedLayoutParams(float screenBrightness) : SimulatedJavaObject("android.view.WindowManager$LayoutParams")
{
    public const string ScreenBrightnessField = "screenBrightness";

    /// <summary>-1 (any value below 0): follow the system setting; 0 to 1: the window's own brightness.</summary>
    public float ScreenBrightness { get; private set; } = screenBrightness;

    public override T Get<T>(string field) =>
        field == ScreenBrightnessField && ScreenBrightness is T value ? value : throw NoSuchField(field);

    public override void Set<T>(string field, T value)
    {
        if (field != ScreenBrightnessField || value is not float brightness) throw NoSuchField(field);
        ScreenBrightness = brightness;
    }

    protected override object? Invoke(string method, object?[] args) => throw NoSuchMethod(method, args);
}
