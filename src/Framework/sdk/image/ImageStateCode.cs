namespace OrbSDK.Image;

/// <summary>Codes of the image check callback.</summary>
public static class ImageStateCode
{
    public const int CHECK_PASS = 1;
    public const int NOT_CHECK = 0;
    public const int CHECK_NOT_PASS = -1;
    public const int PARAM_ERROR = -2;
    public const int TIMEOUT = -3;
}
