using Engine.Diagnostics;
using Framework.Platform;

namespace UpdateWork;

/// <summary>
/// The launch codes of this build, read from the build settings file so that
/// none is written in code. The access code is compared, never logged.
/// </summary>
public static class BuildSecrets
{
    public const string DebugAccessCodeKey = "debugAccessCode";
    public const string CrashAgentAppIdKey = "crashAgentAppId";

    /// <summary>
    /// Whether a configuration value is the debug access code (case-sensitive).
    /// With no code in the settings nothing matches, so debug switches stay off.
    /// </summary>
    public static bool IsDebugAccessCode(string? value)
    {
        var code = AccessCode();
        if (code.Length == 0)
            EngineConsole.Error($"SETTINGS: {BuildSettings.Current.Source} has no \"{DebugAccessCodeKey}\"; debug switches stay off");
        return code.Length > 0 && string.Equals(value, code, StringComparison.Ordinal);
    }

    /// <summary>A configuration value as it may be logged: the access code, wherever it turns up, is hidden.</summary>
    public static string ForLog(string value)
    {
        var code = AccessCode();
        return code.Length > 0 && string.Equals(value, code, StringComparison.Ordinal) ? "****" : value;
    }

    /// <summary>The crash-report agent's application id.</summary>
    public static string CrashAgentAppId => BuildSettings.Current.GetString(CrashAgentAppIdKey);

    private static string AccessCode() => BuildSettings.Current.GetString(DebugAccessCodeKey, "");
}
