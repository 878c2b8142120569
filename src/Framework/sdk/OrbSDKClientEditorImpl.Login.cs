using System.Security.Cryptography;
using System.Text;

namespace OrbSDK;

public sealed partial class OrbSDKClientEditorImpl
{
    // The parameter of the last "setCallbackLoginState": it carries the login-state callback's id.
    private OrbParam? _paramLoginState;

    public void setCallbackLoginState(OrbParam p)
    {
        p.put(OrbParam.KEY_KEEP, "true");
        _paramLoginState = p;
    }

    // Before any "setCallbackLoginState" there is no one to tell, so login, switch and logout deliver nothing.
    public void login(OrbParam p)
    {
        if (_paramLoginState == null) return;
        var code = Code(p, 1);
        Deliver(_paramLoginState, code, Msg(p, Tag(code)), UserData(UidOr(p, "u_001"), p.get("name")));
    }

    public void switchUser(OrbParam p)
    {
        if (_paramLoginState == null) return;
        Deliver(_paramLoginState, 3, "switch succ", UserData(UidOr(p, "u_002"), p.get("name")));
    }

    public void logout(OrbParam p)
    {
        if (_paramLoginState == null) return;
        Deliver(_paramLoginState, 5, "logout succ");
    }

    private static string UidOr(OrbParam p, string fallback) => p.get("uid") is { Length: > 0 } uid ? uid : fallback;

    /// <summary>The user of a simulated login, with a token made from the uid and name.</summary>
    private OrbParam UserData(string uid, string? name)
    {
        var ext = new OrbParam();
        ext.put("uid", uid);
        ext.put("name", name);
        ext.put("token", Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(uid + name))));
        ext.put("orbpid", _platformInfo.get("orbpid"));
        ext.put("orbgid", _platformInfo.get("orbgid"));
        var user = new OrbParam();
        user.put("uid", uid);
        user.put("name", name);
        user.putObj("ext", ext);
        return user;
    }
}
