using System.Globalization;

namespace Services.Update;

/// <summary>
/// The "update" command's options for the trust switches: "--tamper PATH[:N]" and the others below
/// spoil the first N requests (every one without N) of the files PATH matches ("*" for all);
/// "--replay-manifests DIR" serves every manifest and signature from the update root DIR.
/// </summary>
public static class TrustSwitchOptions
{
    public const string Usage =
        "[--tamper PATH[:N]] [--pad PATH[:N]] [--unsigned PATH[:N]] [--foreign-signature PATH[:N]] [--older-manifest PATH[:N]] [--roll-back PATH[:N]] [--replay-manifests DIR]";

    public static bool TryParse(string option, string? value, out TrustFault fault)
    {
        fault = null!;
        if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal)) return false;
        if (option == "--replay-manifests")
        {
            if (!Directory.Exists(value)) return false;
            fault = new TrustFault(TrustFaultKind.Replayed, ReplayRoot: Path.GetFullPath(value));
            return true;
        }
        TrustFaultKind kind;
        switch (option)
        {
            case "--tamper": kind = TrustFaultKind.TamperedSameCrc; break;
            case "--pad": kind = TrustFaultKind.Padded; break;
            case "--unsigned": kind = TrustFaultKind.Unsigned; break;
            case "--foreign-signature": kind = TrustFaultKind.WronglySigned; break;
            case "--older-manifest": kind = TrustFaultKind.OlderManifest; break;
            case "--roll-back": kind = TrustFaultKind.RollBack; break;
            default: return false;
        }
        var colon = value.LastIndexOf(':');
        var path = colon < 0 ? value : value[..colon];
        var count = int.MaxValue;
        if (colon >= 0 && (!int.TryParse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1)) return false;
        if (path.Length == 0) return false;
        fault = new TrustFault(kind, path, count);
        return true;
    }
}
