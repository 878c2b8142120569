namespace OrbSDK.Platform;

/// <summary>The handshake record; it has no members of its own.</summary>
public class Handshank : OrbParam
{
    public Handshank()
    {
    }

    public Handshank(string? json) : base(json)
    {
    }

    public static implicit operator Handshank(string? json) => new(json);
}
