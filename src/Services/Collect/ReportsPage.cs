using System.Globalization;
using System.Net;
using System.Text;

namespace Services.Collect;

/// <summary>
/// The "/reports" page: the latest reports as an HTML table, with a form that
/// filters by code and by device. Every stored text is HTML-encoded, since the
/// texts come from clients.
/// </summary>
public static class ReportsPage
{
    public static string Render(IReadOnlyList<StoredReport> reports, ReportQuery query)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>Reports</title>\n")
            .Append("<style>body{font-family:sans-serif}table{border-collapse:collapse}td,th{border:1px solid #ccc;padding:2px 6px;")
            .Append("vertical-align:top;text-align:left}td.msg{white-space:pre-wrap;max-width:60em}</style></head><body>\n")
            .Append("<h1>Reports</h1>\n<form method=\"get\" action=\"/reports\">")
            .Append("Code <input name=\"code\" value=\"").Append(Encode(query.Code?.ToString(CultureInfo.InvariantCulture) ?? "")).Append("\"> ")
            .Append("Device <input name=\"device\" value=\"").Append(Encode(query.Device ?? "")).Append("\"> ")
            .Append("<button type=\"submit\">Filter</button> <a href=\"/reports\">all</a></form>\n")
            .Append("<p>").Append(reports.Count).Append(" latest report(s), newest first.</p>\n<table>\n<tr>")
            .Append("<th>id</th><th>received (UTC)</th><th>code</th><th>message</th><th>device id</th><th>device</th><th>device name</th>")
            .Append("<th>version</th><th>os</th><th>os version</th><th>server</th><th>uid</th><th>log time</th><th>Mno</th><th>Nm</th>")
            .Append("<th>channel</th><th>geo</th><th>app</th></tr>\n");
        foreach (var r in reports)
        {
            var f = r.Fields;
            html.Append("<tr>");
            Cell(html, r.Id.ToString(CultureInfo.InvariantCulture));
            Cell(html, DateTimeOffset.FromUnixTimeMilliseconds(r.ReceivedAt).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            Cell(html, f.Code.ToString(CultureInfo.InvariantCulture));
            html.Append("<td class=\"msg\">").Append(Encode(f.CodeMsg)).Append("</td>");
            Cell(html, f.Did);
            Cell(html, f.Device);
            Cell(html, f.DeviceName);
            Cell(html, f.GameVersion);
            Cell(html, f.Os);
            Cell(html, f.OsVersion);
            Cell(html, f.ServerId.ToString(CultureInfo.InvariantCulture));
            Cell(html, f.Uid);
            Cell(html, f.LogTime.ToString(CultureInfo.InvariantCulture));
            Cell(html, f.Mno);
            Cell(html, f.Nm);
            Cell(html, f.Channel);
            Cell(html, f.Geo);
            Cell(html, r.AppId);
            html.Append("</tr>\n");
        }
        html.Append("</table>\n</body></html>\n");
        return html.ToString();
    }

    private static void Cell(StringBuilder html, string text) => html.Append("<td>").Append(Encode(text)).Append("</td>");

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
