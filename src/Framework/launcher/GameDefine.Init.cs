using Framework.Diag;
using Framework.Resources;

namespace UpdateWork;

public static partial class GameDefine
{
    /// <summary>
    /// The server list the update server's control file gives this package
    /// (by package key, package identifier, resource key, application id,
    /// first found), or null. Filled by the launcher once the control file is read.
    /// </summary>
    internal static Func<string?>? ControlFileServerList;

    /// <summary>Applies the settings of the launch configuration text; an empty text changes nothing.</summary>
    public static void Init(string? txt)
    {
        if (string.IsNullOrEmpty(txt)) return;
        var config = new TxtConfig();
        try
        {
            config.Load(txt);
            if (Analyze(config)) Apply(config);
        }
        finally
        {
            config.dispose();
        }
        Log.Debug($"GameDefineisActiveSDK={isActiveSDK}");
    }

    private static bool Analyze(TxtConfig config)
    {
        try
        {
            return config.Analyze();
        }
        catch (InvalidDataException e)
        {
            Log.Error($"GAMEDEFINE: launch configuration not applied: {e.Message}");
            return false;
        }
    }

    private static void Apply(TxtConfig config)
    {
        GameName = config.GetString("productName", "");

        SERVERLIST_URL = FollowUpdateServer(config.GetString("serverlist_url", ""), config.GetString("update_url", ""), UpdateWork.UpdateUrlOverride);
        var fromControlFile = ControlFileServerList?.Invoke();
        if (!string.IsNullOrEmpty(fromControlFile)) SERVERLIST_URL = fromControlFile;
        if (!string.IsNullOrEmpty(FirstUtil.TempGrayUpdateServerListUrl)) SERVERLIST_URL = FirstUtil.TempGrayUpdateServerListUrl;

        isActiveSDK = !BuildSecrets.IsDebugAccessCode(config.GetString("isAc", ""));
        isShowLog = BuildSecrets.IsDebugAccessCode(config.GetString("isShowLog", ""));
        FEEDBACK_TIP = config.GetString("feedbackTip", "");
        WelcomeWord = config.GetString("WelcomeWord", "");
        tempAgentId = ReadInt(config, "agentid", 1, tempAgentId);
        MixCodePre = config.GetString("mixCodePre", "");
        resType = ReadInt(config, "resType", 0, resType);
    }

    /// <summary>
    /// A server list kept on the update server (its URL begins with the configured update URL) is
    /// read from the server the launcher is pointed at instead, when one overrides the configured one.
    /// </summary>
    internal static string FollowUpdateServer(string serverList, string configuredUpdateUrl, string? updateUrlOverride)
    {
        if (string.IsNullOrEmpty(updateUrlOverride) || configuredUpdateUrl.Length == 0) return serverList;
        if (!serverList.StartsWith(configuredUpdateUrl, StringComparison.Ordinal)) return serverList;
        return updateUrlOverride + serverList[configuredUpdateUrl.Length..];
    }

    // A value that is not a number keeps the current setting, so one bad line cannot stop the game.
    private static int ReadInt(TxtConfig config, string key, int defaultValue, int current)
    {
        try
        {
            return config.GetInt(key, defaultValue);
        }
        catch (FormatException)
        {
            Log.Error($"GAMEDEFINE: \"{key}\" is \"{BuildSecrets.ForLog(config.GetString(key, ""))}\", not a decimal integer; keeping {current}");
            return current;
        }
    }
}
