namespace OrbSDK.Platform;

/// <summary>The player's role as the platform's event logs describe it.</summary>
public class OrbRole : OrbParam
{
    public OrbRole()
    {
    }

    public OrbRole(string? json) : base(json)
    {
    }

    public string? roleId { get; set; }

    public string? roleName { get; set; }

    public string? roleLevel { get; set; }

    public string? serverId { get; set; }

    public string? serverName { get; set; }

    public static implicit operator OrbRole(string? json) => new(json);
}
