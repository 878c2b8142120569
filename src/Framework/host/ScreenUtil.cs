using Framework.Platform;

namespace Framework.Host;

/// <summary>
/// The device's screen brightness for the scripts (reached through the binding
/// layer's generic path): read the system setting, set the game window's own
/// brightness, or set the system setting, asking the user for the permission
/// where the platform wants it. Values are the system's scale, 0 to 255.
/// Java errors pass to the calling script. Window changes are made on the
/// activity's UI thread; their values are computed before the hand-over.
/// </summary>
public static class ScreenUtil
{
    public const string SettingsSystemClass = "android.provider.Settings$System";
    public const string BuildVersionClass = "android.os.Build$VERSION";
    public const string IntentClass = "android.content.Intent";
    public const string UriClass = "android.net.Uri";
    public const string ScreenBrightnessSetting = "screen_brightness";
    public const string ScreenBrightnessField = "screenBrightness";
    public const string ManageWriteSettingsAction = "android.settings.action.MANAGE_WRITE_SETTINGS";

    /// <summary>The first platform level that asks the user before an app may change system settings.</summary>
    public const int WriteSettingsPermissionLevel = 23;

    /// <summary>The window value that makes it follow the system setting.</summary>
    public const float FollowSystem = -1f;

    public static int TryGetBrightness()
    {
        var activity = AndroidPlayer.CurrentActivity();
        var resolver = activity.Call<IJavaObject>("getContentResolver");
        return Bridge.FindClass(SettingsSystemClass).CallStatic<int>("getInt", resolver, ScreenBrightnessSetting);
    }

    /// <summary>Brightness of the game's window only; below 0 the window follows the system setting again.</summary>
    public static void TrySetActivityBrightness(int brightness)
    {
        var target = brightness < 0 ? FollowSystem : brightness / 255f;
        SetWindowBrightness(AndroidPlayer.CurrentActivity(), target);
    }

    /// <summary>
    /// Stores the system setting when the app may write it, and lets the window follow it. Without the
    /// permission, on platform levels that grant it per app, opens the screen where the user grants it;
    /// the brightness is then unchanged and the scripts call again afterwards.
    /// </summary>
    public static void TrySetSystemBrightness(int brightness)
    {
        var bridge = Bridge;
        var level = bridge.FindClass(BuildVersionClass).GetStatic<int>("SDK_INT");
        var activity = AndroidPlayer.CurrentActivity();
        var settings = bridge.FindClass(SettingsSystemClass);
        if (settings.CallStatic<bool>("canWrite", activity))
        {
            var resolver = activity.Call<IJavaObject>("getContentResolver");
            settings.CallStatic<bool>("putInt", resolver, ScreenBrightnessSetting, brightness);
            SetWindowBrightness(activity, FollowSystem);
        }
        else if (level >= WriteSettingsPermissionLevel)
        {
            var intent = bridge.New(IntentClass);
            intent.Call("setAction", ManageWriteSettingsAction);
            var uri = bridge.FindClass(UriClass).CallStatic<IJavaObject>("parse", "package:" + activity.Call<string>("getPackageName"));
            intent.Call("setData", uri);
            activity.Call("startActivity", intent);
        }
    }

    private static IJavaBridge Bridge => JavaBridge.Current ?? throw new InvalidOperationException("no Java bridge in this process");

    private static void SetWindowBrightness(IJavaObject activity, float target)
    {
        activity.Call("runOnUiThread", Bridge.Runnable(() =>
        {
            var window = activity.Call<IJavaObject>("getWindow");
            var attributes = window.Call<IJavaObject>("getAttributes");
            attributes.Set(ScreenBrightnessField, target);
            window.Call("setAttributes", attributes);
        }));
    }
}
