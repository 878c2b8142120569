using OrbSDK.Platform;

namespace OrbSDK.Plugin;

/// <summary>Which publishing channel the app runs in, and that channel's result codes.</summary>
public static class SpecialApiUtil
{
    // The platform's raw id, fetched once; an empty answer is fetched again on the next use.
    internal static string? _orbpidraw;

    public static bool IsOrbPidRaw(string? pid)
    {
        if (string.IsNullOrEmpty(_orbpidraw))
            _orbpidraw = Framework.Host.PlatformUtil.GetPlatformInfo().orbpidraw;
        return string.Equals(_orbpidraw, pid, StringComparison.Ordinal);
    }

    /// <summary>The channel's own codes: success 1 becomes 0, failure -1 becomes 1, cancel -2 becomes 2.</summary>
    public static int GetRawSpecialCode(int code) => code switch
    {
        1 => 0,
        -1 => 1,
        -2 => 2,
        _ => code,
    };
}
