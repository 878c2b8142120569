using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Services.Collect;

/// <summary>
/// The filters of "/reports" and "/reports.json": "code", "device" (id or name), "signature" (one error of
/// the grouped view) and "limit" (1 to 1000, default 100).
/// </summary>
public sealed record ReportQuery(int? Code, string? Device, int Limit, string? Signature = null)
{
    public const int DefaultLimit = 100;
    public const int MaxLimit = 1000;

    /// <summary>Reads the filters; a value that is not what it should be is an error, not ignored.</summary>
    public static bool TryRead(IQueryCollection query, out ReportQuery result, out string error)
    {
        result = new ReportQuery(null, null, DefaultLimit);
        error = "";
        int? code = null;
        var codeText = query["code"].ToString().Trim();
        if (codeText.Length > 0)
        {
            if (!int.TryParse(codeText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var c))
            {
                error = "code must be a whole number";
                return false;
            }
            code = c;
        }
        var device = query["device"].ToString().Trim();
        if (device.Length > ReportForm.MaxTextLength)
        {
            error = "device is too long";
            return false;
        }
        var signature = query["signature"].ToString().Trim();
        if (signature.Length > ErrorSignature.MaxLength + 16)
        {
            error = "signature is too long";
            return false;
        }
        var limit = DefaultLimit;
        var limitText = query["limit"].ToString().Trim();
        if (limitText.Length > 0 && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > MaxLimit))
        {
            error = $"limit must be a whole number from 1 to {MaxLimit}";
            return false;
        }
        result = new ReportQuery(code, device.Length > 0 ? device : null, limit, signature.Length > 0 ? signature : null);
        return true;
    }
}
