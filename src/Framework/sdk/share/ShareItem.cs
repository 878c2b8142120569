/*
 * Carries a share request whose filled fields depend on shareType; ShareFactory sets them for each
 * kind.
 */
namespace OrbSDK.Share;

/// <summary>A share request (see ShareFactory).</summary>
public class ShareItem : OrbParam
{
    public ShareItem()
    {
    }

    public ShareItem(string? json) : base(json)
    {
    }

    public string? shareType { get; set; }

    public string? title { get; set; }

    /// <summary>
    /// Holds the whole message of a text share, the accompanying text of an image with text, and
    /// the description of a link.
    /// </summary>
    public string? desc { get; set; }

    public string? link { get; set; }

    public string? imagePath { get; set; }

    public string? imageUrl { get; set; }

    public string? thumbPath { get; set; }

    public string? uid { get; set; }

    public string? roleId { get; set; }

    public string? roleName { get; set; }

    public string? serverId { get; set; }

    public static implicit operator ShareItem(string? json) => new(json);
}
