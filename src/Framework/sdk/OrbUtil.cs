using Framework.Diag;

namespace OrbSDK;

/// <summary>Small helpers of the SDK layer.</summary>
public static class OrbUtil
{
    /// <summary>Prefix of the SDK layer's own log lines.</summary>
    public const string LOG_PREFIX = "[OrbSDK] ";

    /// <summary>Shows a short native message ("toast" with "content").</summary>
    public static void Toast(string? msg)
    {
        var param = new OrbParam();
        param.put("content", msg ?? "");
        OrbSDKApi<OrbSDKClient>.invoke("toast", param);
    }

    public static void LogError(string? text) => Log.Error($"{LOG_PREFIX}{text}");
}
