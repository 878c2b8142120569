/*
 * Turns progress events such as login, server choice, role creation and level changes into SDK
 * calls by API name. Calls with loose values build their parameter in Send, role calls pass an
 * OrbRole, and both end in the shared invoker of OrbSDKApi, whose answer is dropped. Going there
 * directly skips the callback holder setup of the OrbSDK facade, which is not needed here since no
 * callback is passed.
 */
using OrbSDK.Platform;

namespace OrbSDK;

/// <summary>Reports the player's progress to the platform, one SDK call each, without callbacks.</summary>
public static class OrbLog
{
    public static void logLoginFinish(string? uid) => Send("logLoginFinish", ("uid", uid));

    /// <summary>
    /// The user name travels under the key "name"; the desktop check asks only for serverId.
    /// </summary>
    public static void logSelectServer(string? roleLevel, string? userName, string? serverId) =>
        Send("logSelectServer", ("roleLevel", roleLevel), ("name", userName), ("serverId", serverId));

    /// <summary>A new role always starts at level "0", whatever the game says.</summary>
    public static void logCreateRole(string? roleId, string? roleName, string? serverId, string? serverName) =>
        OrbSDKApi<OrbSDKClient>.invoke("logCreateRole", new OrbRole
        {
            roleId = roleId, roleName = roleName, roleLevel = "0", serverId = serverId, serverName = serverName,
        });

    public static void logEnterGame(string? roleId, string? roleName, string? roleLevel, string? serverId, string? serverName) =>
        OrbSDKApi<OrbSDKClient>.invoke("logEnterGame", new OrbRole
        {
            roleId = roleId, roleName = roleName, roleLevel = roleLevel, serverId = serverId, serverName = serverName,
        });

    public static void logRoleLevel(string? roleLevel, string? serverId) =>
        Send("logRoleLevel", ("roleLevel", roleLevel), ("serverId", serverId));

    public static void logloadStartBeforeLogin() => OrbSDKApi<OrbSDKClient>.invoke("hw_api_logloadStartBeforeLogin");

    public static void logloadFinishBeforeLogin() => OrbSDKApi<OrbSDKClient>.invoke("hw_api_logloadFinishBeforeLogin");

    public static void logEventLog(string? eventName) => Send("hw_api_logEventLog", ("hw_param_logEventName", eventName));

    /// <summary>
    /// A null value is put under its key but left out when the parameter becomes JSON, so
    /// logLoginFinish(null) sends no uid.
    /// </summary>
    private static void Send(string api, params (string Key, string? Value)[] values)
    {
        var param = new OrbParam();
        foreach (var (key, value) in values) param.put(key, value);
        OrbSDKApi<OrbSDKClient>.invoke(api, param);
    }
}
