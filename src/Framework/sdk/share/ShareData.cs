/*
 * Carries the texts and links of a share result as nullable strings. The string constructor hands
 * its JSON to OrbParam, and the implicit operator lets plain JSON text be assigned directly.
 */
namespace OrbSDK.Share;

/// <summary>What a share produced: links, QR data and texts.</summary>
public class ShareData : OrbParam
{
    public ShareData()
    {
    }

    public ShareData(string? json) : base(json)
    {
    }

    public string? url { get; set; }

    public string? qrdata { get; set; }

    public string? qrcode { get; set; }

    public string? fullurl { get; set; }

    public string? iconurl { get; set; }

    public string? title { get; set; }

    public string? desc { get; set; }

    public static implicit operator ShareData(string? json) => new(json);
}
