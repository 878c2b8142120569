namespace OrbSDK.Platform;

/// <summary>A platform user.</summary>
public class OrbUser : OrbParam
{
    public OrbUser()
    {
    }

    public OrbUser(string? json) : base(json)
    {
    }

    public string? uid { get; set; }

    public string? name { get; set; }

    /// <summary>A user is usable when it has a uid.</summary>
    public bool IsAvail() => !string.IsNullOrEmpty(uid);

    public static implicit operator OrbUser(string? json) => new(json);
}
