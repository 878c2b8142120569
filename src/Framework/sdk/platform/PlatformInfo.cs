namespace OrbSDK.Platform;

/// <summary>What the SDK reports about the publishing platform (the answer of "getPlatformInfo").</summary>
public class PlatformInfo : OrbParam
{
    public PlatformInfo()
    {
    }

    public PlatformInfo(string? json) : base(json)
    {
    }

    public string? orbgid { get; set; }

    public string? orbpid { get; set; }

    public string? orbpidraw { get; set; }

    public string? orbptag { get; set; }

    public string? orbptagraw { get; set; }

    public string? channelOrb { get; set; }

    public string? channelSY { get; set; }

    public static implicit operator PlatformInfo(string? json) => new(json);
}
