namespace Desktop.Native;

/// <summary>
/// The system settings the simulated device keeps ("android.provider.Settings$System"): the screen
/// brightness (0 to 255) and whether this app may write settings. Changes tell <see cref="Changed"/>.
/// </summary>
public sealed class SimulatedSystemSettings
{
    public const string ClassName = "android.provider.Settings$System";
    public const string ScreenBrightness = "screen_brightness";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal) { [ScreenBrightness] = 255 };

    /// <summary>Whether the app holds the permission to write system settings (granted on the permission screen).</summary>
    public bool CanWrite { get; set; }

    public event Action? Changed;

    public int Brightness
    {
        get { lock (_ints) return _ints[ScreenBrightness]; }
    }

    public int GetInt(string name)
    {
        lock (_ints)
            return _ints.TryGetValue(name, out var value)
                ? value
                : throw new JavaException("android.provider.Settings$SettingNotFoundException", name);
    }

    public bool PutInt(string name, int value)
    {
        if (!CanWrite) throw new JavaException("java.lang.SecurityException", "this app may not write system settings");
        lock (_ints) _ints[name] = value;
        Changed?.Invoke();
        return true;
    }

    /// <summary>The class as Java code sees it: static getInt, putInt and canWrite.</summary>
    public SimulatedJavaClass AsJavaClass(SimulatedActivity activity) => new(ClassName, (method, args) => method switch
    {
        "getInt" when args is [SimulatedContentResolver, string name] => GetInt(name),
        "putInt" when args is [SimulatedContentResolver, string name, int value] => PutInt(name, value),
        "canWrite" when args is [SimulatedActivity a] && a == activity => CanWrite,
        _ => throw SimulatedJavaClass.NoSuchMethod(ClassName, method),
    }, field => throw SimulatedJavaClass.NoSuchField(ClassName, field));
}
