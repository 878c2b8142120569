using Engine.Platform;
using OrbSDK.Platform;

namespace OrbSDK;

/// <summary>
/// The desktop stand-in for the platform SDK. Each public method taking one
/// <see cref="OrbParam"/> is the API of that name: it answers with demo data
/// and, where the real SDK would call back, delivers the callback message
/// through the invoker before the call returns. The partial files hold the
/// login flow (.Login) and the input checks of the report APIs (.Checks).
/// </summary>
public sealed partial class OrbSDKClientEditorImpl
{
    private readonly OrbParam _platformInfo = new PlatformInfo
    {
        orbgid = "1374740944131310",
        orbpid = "1",
        orbpidraw = "1",
        orbptag = "demo",
        orbptagraw = "demo",
        channelOrb = "Vantor_demo",
        channelSY = "270",
    };

    private readonly OrbParam _deviceInfo = new DeviceInfo
    {
        deviceId = "PC_1234888",
        deviceName = AppInfo.DeviceModel,
        deviceType = "pc",
        sdkVersion = "3.0.0.0",
        osVersion = "1.0",
        networkName = "WIFI",
        operatorName = "未知",
        packageName = "未知",
    };

    private OrbInvoker? _invoker;

    public void setInvoker(OrbInvoker invoker) => _invoker = invoker;

    public string getPlatformInfo(OrbParam p) => _platformInfo.toJson();

    public string getDeviceInfo(OrbParam p) => _deviceInfo.toJson();

    public void setCallbackInitState(OrbParam p)
    {
        p.put(OrbParam.KEY_KEEP, "true");
        Deliver(p, 1, "succ");
    }

    public void checkUpdate(OrbParam p)
    {
        var code = Code(p, 1);
        Deliver(p, code, Msg(p, code == 1 ? "no update" : Tag(code)));
    }

    public void showExitDialog(OrbParam p)
    {
        var code = Code(p, 2);
        Deliver(p, code, Msg(p, code == 2 ? "显示游戏的自定义退出对话框" : Tag(code)));
    }

    public void release(OrbParam p)
    {
        var code = Code(p, 1);
        Deliver(p, code, Msg(p, code == 1 ? "release succ" : Tag(code)));
    }

    public void hw_api_showRewardedVideo(OrbParam p)
    {
        var code = Code(p, -1);
        Deliver(p, code, Msg(p, Tag(code)));
    }

    public void hasCutout(OrbParam p) => Deliver(p, Code(p, -1), null);

    /// <summary>Sends (code, msg, data) to the callback whose id and keep flag <paramref name="p"/> carries.</summary>
    private void Deliver(OrbParam p, int code, string? msg, OrbParam? data = null)
    {
        var result = new OrbResult { code = code, msg = msg, data = data };
        result.put(OrbParam.KEY_ID, p.get(OrbParam.KEY_ID));
        result.put(OrbParam.KEY_KEEP, p.get(OrbParam.KEY_KEEP));
        _invoker?.onCallbackDefault(result.toJson());
    }

    private static int Code(OrbParam p, int defaultCode) => p.get("code", defaultCode);

    private static string? Msg(OrbParam p, string? defaultMsg) => p.get("msg", defaultMsg);

    private static string Tag(int code) => code switch
    {
        1 => "succ",
        -1 => "fail",
        -2 => "cancel",
        _ => code.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
