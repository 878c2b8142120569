/*
 * Checks the parameters of report, payment and login-data calls on desktop and logs an error for
 * each problem, without stopping the call or delivering a callback. OrbSDKClientEditor finds these
 * methods by exact API name and a single OrbParam parameter, so renaming one makes its API count
 * as missing.
 */
using Framework.Diag;

namespace OrbSDK;

public sealed partial class OrbSDKClientEditorImpl
{
    // The report APIs answer nothing; the simulation's worth is telling the developer which keys a call lacks.
    public void logLoginFinish(OrbParam p) => Require(p, nameof(logLoginFinish), "uid");

    public void logSelectServer(OrbParam p) => Require(p, nameof(logSelectServer), "serverId");

    public void logCreateRole(OrbParam p) => Require(p, nameof(logCreateRole), "roleId", "roleName", "serverId", "serverName");

    public void logRoleLevel(OrbParam p) => Require(p, nameof(logRoleLevel), "roleLevel", "serverId");

    public void logEnterGame(OrbParam p) => Require(p, nameof(logEnterGame), "roleId", "roleName", "roleLevel", "serverId", "serverName");

    public void pay(OrbParam p) =>
        Require(p, nameof(pay), "price", "productId", "productName", "productCount", "rate", "uid", "serverId", "roleId", "roleName");

    public void setOauthData(OrbParam p)
    {
        var oauthData = p.get("oauthData");
        if (oauthData == null)
        {
            Log.Error($"setOauthData参数错误，oauthData没传值 {p.toJson()}");
            return;
        }
        // The -99 marks a code that is absent or no integer: {"code":1} passes, while plain text
        // lands under KEY_RESULT, has no code and is reported.
        if (new OrbParam(oauthData).get("code", -99) == -99)
            Log.Error($"setOauthData 接口 oauthData 参数的值解析错误，请原样回传服务端http登录验证接口返回的字符串，不用拆散重组 {oauthData}");
    }

    /// <summary>
    /// Null and empty both count as missing, and every missing key gets its own line.
    /// </summary>
    private static void Require(OrbParam p, string api, params string[] keys)
    {
        foreach (var key in keys)
            if (string.IsNullOrEmpty(p.get(key)))
                Log.Error($"调用错误！接口 {api} 的参数 {key} 为空，请传正式值！");
    }
}
