using Engine.Web;
using Framework.Platform;

namespace Framework.Resources;

/// <summary>
/// The limits every download keeps, from the build settings: the size caps of
/// key files (check.txt, version.txt, the file lists), of update manifests and
/// of the bodies scripts fetch or post for, and the overall and stall time
/// limits of every web request. A cap or limit
/// missing from the settings keeps the value here.
/// </summary>
public static class DownloadLimits
{
    public const string KeyFileMaxBytesKey = "keyFileMaxBytes";
    public const string ManifestMaxBytesKey = "manifestMaxBytes";
    public const string HttpAssetMaxBytesKey = "httpAssetMaxBytes";
    public const string PackageEntryMaxBytesKey = "packageEntryMaxBytes";
    public const string TimeoutKey = "requestTimeoutSeconds";
    public const string StallTimeoutKey = "requestIdleTimeoutSeconds";

    /// <summary>A manifest signature is 88 characters of base64 and a line feed; anything much longer is not one.</summary>
    public const int SignatureMaxBytes = 1024;

    private const int DefaultKeyFileMaxBytes = 4 * 1024 * 1024;
    private const int DefaultManifestMaxBytes = 8 * 1024 * 1024;
    private const int DefaultHttpAssetMaxBytes = 64 * 1024 * 1024;

    public static long KeyFileMaxBytes => Positive(KeyFileMaxBytesKey, DefaultKeyFileMaxBytes);

    public static long ManifestMaxBytes => Positive(ManifestMaxBytesKey, DefaultManifestMaxBytes);

    /// <summary>The longest body a script's fetch or post answer may have.</summary>
    public static long HttpAssetMaxBytes => Positive(HttpAssetMaxBytesKey, DefaultHttpAssetMaxBytes);

    /// <summary>
    /// Gives every web request made from now on the overall and stall limits of the settings, and
    /// every package read the cap on an entry's expanded size.
    /// </summary>
    public static void Apply()
    {
        var settings = BuildSettings.Current;
        var entryCap = settings.GetInt(PackageEntryMaxBytesKey, 0);
        if (entryCap > 0) LocalResource.MaxEntryBytes = entryCap;
        var overall = settings.GetInt(TimeoutKey, 0);
        var stall = settings.GetInt(StallTimeoutKey, 0);
        if (overall > 0) WebRequest.DefaultOverallTimeout = TimeSpan.FromSeconds(overall);
        if (stall > 0) WebRequest.DefaultStallTimeout = TimeSpan.FromSeconds(stall);
    }

    /// <summary>Caps a key-file request.</summary>
    public static WebRequest LimitKeyFile(WebRequest request) => request.LimitBody(KeyFileMaxBytes);

    /// <summary>Caps a manifest request.</summary>
    public static WebRequest LimitManifest(WebRequest request) => request.LimitBody(ManifestMaxBytes);

    /// <summary>Caps a fetch or post made for a script.</summary>
    public static WebRequest LimitHttpAsset(WebRequest request) => request.LimitBody(HttpAssetMaxBytes);

    /// <summary>Caps a signature request.</summary>
    public static WebRequest LimitSignature(WebRequest request) => request.LimitBody(SignatureMaxBytes);

    private static long Positive(string key, int fallback)
    {
        var value = BuildSettings.Current.GetInt(key, fallback);
        return value > 0 ? value : fallback;
    }
}
