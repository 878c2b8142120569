/*
 * Names the share kinds that ShareFactory writes into shareType; image_with_text has the value
 * "imageWithText".
 */
namespace OrbSDK.Share;

/// <summary>The values of <see cref="ShareItem.shareType"/>.</summary>
public static class ShareType
{
    public const string image = "image";
    public const string image_with_text = "imageWithText";
    public const string link = "link";
    public const string text = "text";
}
