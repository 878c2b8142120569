/*
 * Builds complete HTML documents as strings from reports and groups that the caller has already
 * fetched, so nothing here queries or sorts. Each Render method opens the document with Start,
 * writes its content and leaves one table open, which End closes together with the body. The two
 * list views also put a filter form on top that carries the current query, and Link turns a query
 * back into a "/reports" address, so moving between views keeps the chosen filters. Helpers take
 * raw text and encode it themselves; passing them encoded text would encode it twice.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Services.Collect;

/// <summary>
/// The "/reports" pages, as an error tracker shows them: the errors grouped by
/// signature (count, first and last seen, devices affected), the reports of one
/// error or all of them, and one report whole. Times are in the service's local
/// time with their offset. Every stored text is HTML-encoded, since the texts
/// come from clients.
/// </summary>
public static class ReportsPage
{
    /// <summary>
    /// The "msg" cells and "pre" keep the line breaks of a client's message while still wrapping
    /// long lines; "n" right-aligns counts.
    /// </summary>
    private const string Style =
        "body{font-family:sans-serif;margin:1em 2em}table{border-collapse:collapse}td,th{border:1px solid #ccc;padding:2px 6px;" +
        "vertical-align:top;text-align:left}td.msg{white-space:pre-wrap;max-width:60em}td.n{text-align:right}" +
        "pre{white-space:pre-wrap;background:#f6f6f6;padding:.5em}nav a{margin-right:1em}";

    /// <summary>The grouped view: one row per error signature, the most recently seen first.</summary>
    public static string RenderGroups(IReadOnlyList<ReportGroup> groups, ReportQuery query)
    {
        var html = Start("Reports by error");
        Filters(html, query, view: "");
        // Only the signature is cleared, so the code, device and limit filters carry over to the
        // ungrouped list.
        html.Append("<p>").Append(groups.Count).Append(" error(s), most recently seen first. ")
            .Append("<a href=\"").Append(Encode(Link(query with { Signature = null }, view: "all"))).Append("\">every report</a></p>\n")
            .Append("<table>\n<tr><th>error</th><th>code</th><th>reports</th><th>devices</th><th>first seen</th><th>last seen</th>")
            .Append("<th>latest message</th></tr>\n");
        foreach (var g in groups)
        {
            // Two encodings apply in this order: Link percent-encodes the values for the URL, then
            // Encode makes the whole address fit the attribute, turning its "&" into "&amp;".
            html.Append("<tr><td><a href=\"").Append(Encode(Link(query with { Signature = g.Signature }, view: ""))).Append("\">")
                .Append(Encode(g.Signature)).Append("</a></td>");
            Cell(html, g.Code.ToString(CultureInfo.InvariantCulture));
            html.Append("<td class=\"n\">").Append(g.Count).Append("</td><td class=\"n\">").Append(g.Devices).Append("</td>");
            Cell(html, LocalTime(g.FirstSeen));
            Cell(html, LocalTime(g.LastSeen));
            html.Append("<td class=\"msg\"><a href=\"/reports/").Append(g.LatestId).Append("\">").Append(Encode(FirstLine(g.LatestMessage)))
                .Append("</a></td></tr>\n");
        }
        return End(html);
    }

    /// <summary>The latest reports themselves, newest first (all, or those of one error).</summary>
    public static string RenderList(IReadOnlyList<StoredReport> reports, ReportQuery query)
    {
        var html = Start(query.Signature != null ? "Reports of one error" : "Reports");
        // Without a signature the form has to send view=all, or filtering would lose the list
        // view; with one, the hidden signature field that Filters adds already selects the list.
        Filters(html, query, view: query.Signature != null ? "" : "all");
        if (query.Signature != null) html.Append("<p>Error: <code>").Append(Encode(query.Signature)).Append("</code></p>\n");
        html.Append("<p>").Append(reports.Count).Append(" latest report(s), newest first.</p>\n<table>\n<tr>")
            .Append("<th>id</th><th>received</th><th>code</th><th>message</th><th>device id</th><th>device name</th>")
            .Append("<th>version</th><th>os</th><th>channel</th><th>app</th></tr>\n");
        foreach (var r in reports)
        {
            var f = r.Fields;
            html.Append("<tr><td><a href=\"/reports/").Append(r.Id).Append("\">").Append(r.Id).Append("</a></td>");
            Cell(html, LocalTime(r.ReceivedAt));
            Cell(html, f.Code.ToString(CultureInfo.InvariantCulture));
            html.Append("<td class=\"msg\">").Append(Encode(FirstLine(f.CodeMsg))).Append("</td>");
            Cell(html, f.Did);
            Cell(html, f.DeviceName);
            Cell(html, f.GameVersion);
            Cell(html, f.Os + " " + f.OsVersion);
            Cell(html, f.Channel);
            Cell(html, r.AppId);
            html.Append("</tr>\n");
        }
        return End(html);
    }

    /// <summary>One report with every field and its full text.</summary>
    public static string RenderReport(StoredReport r)
    {
        var f = r.Fields;
        var html = Start($"Report {r.Id}");
        // The signature is computed again from the code and message, so this link finds the group
        // only while ErrorSignature.Of gives the same result as the signatures being queried. With
        // no code, no device and the default limit, the address carries the signature alone.
        html.Append("<p><a href=\"").Append(Encode(Link(new ReportQuery(null, null, ReportQuery.DefaultLimit, ErrorSignature.Of(f.Code, f.CodeMsg)), "")))
            .Append("\">all reports of this error</a></p>\n<pre>").Append(Encode(f.CodeMsg)).Append("</pre>\n<table>\n");
        Row(html, "received", LocalTime(r.ReceivedAt));
        // The client's time is in seconds and LocalTime takes milliseconds: 1700000000 becomes
        // 1700000000000.
        Row(html, "logged by the client", LocalTime(f.LogTime * 1000));
        Row(html, "code", f.Code.ToString(CultureInfo.InvariantCulture));
        Row(html, "error", ErrorSignature.Of(f.Code, f.CodeMsg));
        Row(html, "device id", f.Did);
        Row(html, "device", f.Device);
        Row(html, "device name", f.DeviceName);
        Row(html, "game version", f.GameVersion);
        Row(html, "os", f.Os);
        Row(html, "os version", f.OsVersion);
        Row(html, "server", f.ServerId.ToString(CultureInfo.InvariantCulture));
        Row(html, "uid", f.Uid);
        Row(html, "Mno", f.Mno);
        Row(html, "Nm", f.Nm);
        Row(html, "channel", f.Channel);
        Row(html, "geo", f.Geo);
        Row(html, "app", r.AppId);
        return End(html);
    }

    /// <summary>A time in the service's local zone, with its offset ("2026-12-25 15:04:05 +01:00").</summary>
    public static string LocalTime(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);

    /// <summary>
    /// Leaves the body open for the caller to fill. The title is plain text, encoded here for both
    /// the title element and the heading.
    /// </summary>
    private static StringBuilder Start(string title) =>
        new StringBuilder("<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>").Append(Encode(title)).Append("</title>\n<style>")
            .Append(Style).Append("</style></head><body>\n<nav><a href=\"/reports\">errors</a><a href=\"/reports?view=all\">every report</a>")
            .Append("<a href=\"/reports.json\">JSON</a></nav>\n<h1>").Append(Encode(title)).Append("</h1>\n");

    /// <summary>
    /// Closes the table as well as the document, so a caller must have exactly one table open and
    /// its last row finished.
    /// </summary>
    private static string End(StringBuilder html) => html.Append("</table>\n</body></html>\n").ToString();

    /// <summary>
    /// Submitting a GET form replaces the query string of its action, so view and signature survive
    /// only as hidden inputs. An unset code or device shows as an empty box, which the browser
    /// still submits as an empty value.
    /// </summary>
    private static void Filters(StringBuilder html, ReportQuery query, string view)
    {
        html.Append("<form method=\"get\" action=\"/reports\">");
        if (view.Length > 0) html.Append("<input type=\"hidden\" name=\"view\" value=\"").Append(Encode(view)).Append("\">");
        if (query.Signature != null) html.Append("<input type=\"hidden\" name=\"signature\" value=\"").Append(Encode(query.Signature)).Append("\">");
        html.Append("Code <input name=\"code\" value=\"").Append(Encode(query.Code?.ToString(CultureInfo.InvariantCulture) ?? "")).Append("\"> ")
            .Append("Device <input name=\"device\" value=\"").Append(Encode(query.Device ?? "")).Append("\"> ")
            .Append("Limit <input name=\"limit\" size=\"4\" value=\"").Append(query.Limit).Append("\"> ")
            .Append("<button type=\"submit\">Filter</button></form>\n");
    }

    /// <summary>
    /// Unset filters and a default limit are left out, so a plain query gives just "/reports". Code
    /// 500 with device "a b" and the default limit gives "/reports?code=500&amp;device=a%20b". The
    /// result is not yet HTML-encoded.
    /// </summary>
    private static string Link(ReportQuery query, string view)
    {
        var parts = new List<string>();
        if (view.Length > 0) parts.Add("view=" + Uri.EscapeDataString(view));
        if (query.Code != null) parts.Add("code=" + query.Code.Value.ToString(CultureInfo.InvariantCulture));
        if (query.Device != null) parts.Add("device=" + Uri.EscapeDataString(query.Device));
        if (query.Signature != null) parts.Add("signature=" + Uri.EscapeDataString(query.Signature));
        if (query.Limit != ReportQuery.DefaultLimit) parts.Add("limit=" + query.Limit.ToString(CultureInfo.InvariantCulture));
        return "/reports" + (parts.Count > 0 ? "?" + string.Join("&", parts) : "");
    }

    /// <summary>
    /// Cuts at the first CR or LF, so "a\r\nb" becomes "a …" and the mark shows that more text
    /// follows; a single-line text comes back unchanged. Callers cut before encoding.
    /// </summary>
    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end] + " …";
    }

    /// <summary>
    /// Uses the "msg" style so that line breaks inside a value stay visible.
    /// </summary>
    private static void Row(StringBuilder html, string name, string value) =>
        html.Append("<tr><th>").Append(Encode(name)).Append("</th><td class=\"msg\">").Append(Encode(value)).Append("</td></tr>\n");

    private static void Cell(StringBuilder html, string text) => html.Append("<td>").Append(Encode(text)).Append("</td>");

    /// <summary>
    /// Also encodes quotes, which the double-quoted attributes above rely on. A null text stays
    /// null and is appended as nothing.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
