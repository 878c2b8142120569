namespace Desktop.Native;

/// <summary>
/// The activity's window: "getAttributes" gives a copy of its layout attributes, "setAttributes" applies
/// them. Like a device's, it may only be changed on the UI thread.
/// </summary>
public sealed class SimulatedWindow(SimulatedUiThread uiThread) : SimulatedJavaObject("android.view.Window")
{
    private float _screenBrightness = -1f;

    /// <summary>The applied window brightness: below 0 follows the system setting.</summary>
    public float ScreenBrightness => Volatile.Read(ref _screenBrightness);

    public event Action? Changed;

    protected override object? Invoke(string method, object?[] args)
    {
        switch (method)
        {
            case "getAttributes" when args.Length == 0:
                return new SimulatedLayoutParams(ScreenBrightness);
            case "setAttributes":
                var attributes = Arg<SimulatedLayoutParams>(args, 1, 0, method);
                if (!uiThread.IsCurrent)
                    throw new JavaException("android.view.ViewRootImpl$CalledFromWrongThreadException",
                        "Only the original thread that created a view hierarchy can touch its views.");
                Volatile.Write(ref _screenBrightness, attributes.ScreenBrightness);
                Changed?.Invoke();
                return null;
            default:
                throw NoSuchMethod(method, args);
        }
    }
}
