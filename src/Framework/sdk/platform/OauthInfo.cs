namespace OrbSDK.Platform;

/// <summary>The result of a login check.</summary>
public class OauthInfo : OrbParam
{
    public OauthInfo()
    {
    }

    public OauthInfo(string? json) : base(json)
    {
    }

    public int code { get; set; }

    public string? msg { get; set; }

    public OrbUser? content { get; set; }

    /// <summary>A successful login: code 1 and a usable user.</summary>
    public bool isOauthSucc() => OrbCode.isSucc(code) && content != null && content.IsAvail();

    public static implicit operator OauthInfo(string? json) => new(json);
}
