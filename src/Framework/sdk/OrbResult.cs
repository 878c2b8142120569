namespace OrbSDK;

/// <summary>A callback's answer: <see cref="code"/> (1 is success), <see cref="msg"/> and <see cref="data"/>.</summary>
public class OrbResult : OrbParam
{
    public OrbResult()
    {
    }

    public OrbResult(string? json) : base(json)
    {
    }

    public int code { get; set; }

    public string? msg { get; set; }

    public OrbParam? data { get; set; }
}
