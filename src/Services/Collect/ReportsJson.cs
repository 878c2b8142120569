/*
 * Streams the given reports to the output as one JSON array, in the order received, with one flat
 * object per report that mixes the store's own values with the posted fields.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Services.Collect;

/// <summary>"/reports.json": the same reports as the page, as a JSON array of objects named by the posted fields.</summary>
public static class ReportsJson
{
    public static void Write(Stream output, IReadOnlyList<StoredReport> reports)
    {
        // The relaxed encoder leaves characters such as <, & and non-ASCII letters unescaped, so
        // this output is for a JSON response and not for embedding in HTML. Disposing the writer
        // flushes what it still buffers and leaves the stream open for the caller.
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        json.WriteStartArray();
        foreach (var r in reports)
        {
            var f = r.Fields;
            json.WriteStartObject();
            json.WriteNumber("id", r.Id);
            json.WriteNumber("received_at", r.ReceivedAt);
            json.WriteString("app_id", r.AppId);
            json.WriteNumber("server_id", f.ServerId);
            json.WriteString("uid", f.Uid);
            // Unix seconds, unlike received_at, which is in milliseconds.
            json.WriteNumber("log_time", f.LogTime);
            json.WriteNumber("code", f.Code);
            json.WriteString("code_msg", f.CodeMsg);
            json.WriteString("did", f.Did);
            json.WriteString("device", f.Device);
            json.WriteString("device_name", f.DeviceName);
            json.WriteString("game_version", f.GameVersion);
            json.WriteString("os", f.Os);
            json.WriteString("os_version", f.OsVersion);
            json.WriteString("Mno", f.Mno);
            json.WriteString("Nm", f.Nm);
            json.WriteString("channel", f.Channel);
            json.WriteString("geo", f.Geo);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }
}
