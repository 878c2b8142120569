namespace Framework.Diag;

/// <summary>
/// Where code that raises reports hands them on. The report queue and the
/// crash-report agent connect here when they start; until then a report is
/// only noted on the debug log.
/// </summary>
public static class ReportSeam
{
    /// <summary>Queues a launcher report: (type code, text).</summary>
    public static Action<int, string>? LauncherReport { get; set; }

    /// <summary>Hands a handled exception to the crash-report agent: (name, message, stack).</summary>
    public static Action<string, string, string>? HandledException { get; set; }

    /// <summary>Tells the report sender the build's region changed, so it picks that region's endpoint.</summary>
    public static Action<string>? RegionChanged { get; set; }

    public static void SendLauncherReport(int type, string text)
    {
        if (LauncherReport != null) LauncherReport(type, text);
        else Log.Debug($"REPORT: no report queue yet; launcher report {type} not sent");
    }

    public static void SendHandledException(string name, string message, string stack)
    {
        if (HandledException != null) HandledException(name, message, stack);
        else Log.Debug($"REPORT: no crash-report agent yet; \"{name}\" not sent");
    }

    public static void ChangeRegion(string region) => RegionChanged?.Invoke(region);
}
