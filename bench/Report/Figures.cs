/*
 * Formats the report's numbers with the invariant culture, so the decimal point does not vary with
 * the machine; missing values become empty cells.
 */
using System.Globalization;

/// <summary>How the report writes times, sizes and ratios.</summary>
internal static class Figures
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Units step by 1000, so 1500 ns gives "1.50 us". The null arm keeps a missing mean from the
    /// last arm, where Value would throw.
    /// </summary>
    public static string Time(double? ns) => ns switch
    {
        null => "",
        < 1_000 => ns.Value.ToString("0.0", Invariant) + " ns",
        < 1_000_000 => (ns.Value / 1_000).ToString("0.00", Invariant) + " us",
        < 1_000_000_000 => (ns.Value / 1_000_000).ToString("0.00", Invariant) + " ms",
        _ => (ns.Value / 1_000_000_000).ToString("0.00", Invariant) + " s",
    };

    /// <summary>
    /// Units step by 1024 here, so 1536 bytes gives "1.5 KB".
    /// </summary>
    public static string Bytes(long? bytes) => bytes switch
    {
        null => "",
        < 1024 => bytes.Value.ToString(Invariant) + " B",
        < 1024 * 1024 => (bytes.Value / 1024.0).ToString("0.0", Invariant) + " KB",
        _ => (bytes.Value / 1048576.0).ToString("0.0", Invariant) + " MB",
    };

    public static string Ratio(double? ratio) => ratio == null ? "" : ratio.Value.ToString("0.00", Invariant) + "x";

    public static string Milliseconds(double ms) => ms.ToString("0", Invariant) + " ms";

    public static string Verdict(string goal, bool met) => goal.Length == 0 ? "" : $"{goal} {(met ? "met" : "NOT met")}";
}
