using System.Globalization;

namespace OrbSDK;

/// <summary>Numbered telemetry events through the SDK ("tlog").</summary>
public static class TLog
{
    public static void SendLog(int code) => SendLog(code, "", null);

    /// <summary>Sends the event; the SDK's answer goes to <paramref name="back"/> unchanged, when given.</summary>
    public static void SendLog(int code, string? value, OrbBack? back)
    {
        var param = new OrbParam();
        param.put("code", code.ToString(CultureInfo.InvariantCulture));
        param.put("value", value);
        OrbSDK.invoke("tlog", param, back);
    }

    public static void SetDebug(bool isDebug)
    {
        var param = new OrbParam();
        param.put("debug", isDebug ? "True" : "False");
        OrbSDK.invoke("tlogSetDebug", param, static (_, _, _) => { });
    }
}
