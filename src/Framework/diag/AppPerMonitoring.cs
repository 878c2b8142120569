using System.Globalization;
using System.Text;

namespace Framework.Diag;

/// <summary>
/// The report transport: posts the current report record to the collection
/// service as a form body, off the main thread, and gives the sender's
/// completion signal exactly once per dispatch. When the collection host's
/// name does not resolve, the report is re-posted once through the address a
/// name resolver gives, followed by a report of the failure (code
/// <see cref="f_code"/>). Both senders fill <see cref="Inst"/> on the main
/// thread before each <see cref="Run"/>; the worker only uses its own copy.
/// </summary>
public sealed class AppPerMonitoring
{
    /// <summary>Sender id of the launcher's sender (<see cref="FirstRecordMsg"/>).</summary>
    public const int LauncherSender = 1;

    /// <summary>Sender id of the game's sender (<see cref="RecordMsg"/>).</summary>
    public const int GameSender = 2;

    public static AppPerMonitoring Inst { get; } = new();

    // Dispatches running per sender id, and the most seen at once (diagnostics).
    private static readonly int[] Running = new int[3];
    private static readonly int[] MostRunning = new int[3];

    // The report record, in body order.
    public int server_id;
    public string uid = "";
    public long log_time;
    public int code;
    public string code_msg = "";
    public string did = "";
    public string device = "";
    public string device_name = "";
    public string game_version = "";
    public string os = "";
    public string os_version = "";
    public string Mno = "";
    public string Nm = "";
    public string channel = "";
    public string geo = "";

    /// <summary>Code of the name-resolution failure report; 0 sends none.</summary>
    public int f_code;

    /// <summary>The collection endpoint.</summary>
    public string apiUrl = "";

    /// <summary>Request timeout in milliseconds.</summary>
    public int timeout = 5000;

    /// <summary>The collection host name looked up through the resolver (a build setting).</summary>
    public string collectionHost = ReportSettings.CollectionHost;

    /// <summary>The name resolver's base URL (a build setting).</summary>
    public string resolverUrl = ReportSettings.ResolverUrl;

    /// <summary>The port a report is re-posted to through a resolved address (a build setting).</summary>
    public int proxyPort = ReportSettings.ProxyPort;

    /// <summary>Dispatches the current record for sender <paramref name="type"/> and returns at once.</summary>
    public void Run(int type) => Dispatch(type, type == LauncherSender ? FirstRecordMsg.APMBack : RecordMsg.APMBack);

    /// <summary>Starts the post on a worker; the task ends when everything of this dispatch is done.</summary>
    internal Task Dispatch(int type, Action complete)
    {
        var dispatch = new ApmDispatch(PostUri(), apiUrl, timeout, code, EscapeValue(code_msg), f_code, type,
            collectionHost, resolverUrl, proxyPort, complete);
        var slot = Math.Clamp(type, 0, Running.Length - 1);
        var now = Interlocked.Increment(ref Running[slot]);
        InterlockedMax(ref MostRunning[slot], now);
        return Task.Run(async () =>
        {
            try
            {
                await dispatch.Commit(proxy: null);
            }
            finally
            {
                Interlocked.Decrement(ref Running[slot]);
            }
        });
    }

    /// <summary>The most dispatches of sender <paramref name="type"/> seen running at once since <see cref="ResetMostRunning"/>.</summary>
    internal static int MostRunningDispatches(int type) => Volatile.Read(ref MostRunning[Math.Clamp(type, 0, MostRunning.Length - 1)]);

    internal static void ResetMostRunning()
    {
        for (var i = 0; i < MostRunning.Length; i++) Volatile.Write(ref MostRunning[i], Volatile.Read(ref Running[i]));
    }

    private static void InterlockedMax(ref int target, int value)
    {
        var seen = Volatile.Read(ref target);
        while (value > seen)
        {
            var before = Interlocked.CompareExchange(ref target, value, seen);
            if (before == seen) return;
            seen = before;
        }
    }

    /// <summary>
    /// The form body: "&amp;name=value" for every field in order. Each value is
    /// percent-encoded (UTF-8), so "&amp;", "=", "%", "+", line breaks and any
    /// other character reach the service as they were queued. A
    /// <see cref="log_time"/> of 0 or less becomes the current time first.
    /// </summary>
    public string PostUri()
    {
        if (log_time <= 0) log_time = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var body = new StringBuilder(256 + code_msg.Length * 3);
        Field(body, "server_id", server_id.ToString(CultureInfo.InvariantCulture));
        Field(body, "uid", uid);
        Field(body, "log_time", log_time.ToString(CultureInfo.InvariantCulture));
        Field(body, "code", code.ToString(CultureInfo.InvariantCulture));
        Field(body, "code_msg", code_msg);
        Field(body, "did", did);
        Field(body, "device", device);
        Field(body, "device_name", device_name);
        Field(body, "game_version", game_version);
        Field(body, "os", os);
        Field(body, "os_version", os_version);
        Field(body, "Mno", Mno);
        Field(body, "Nm", Nm);
        Field(body, "channel", channel);
        Field(body, "geo", geo);
        return body.ToString();
    }

    /// <summary>A field value as the body carries it.</summary>
    public static string EscapeValue(string? value) => Uri.EscapeDataString(value ?? "");

    private static void Field(StringBuilder body, string name, string? value) =>
        body.Append('&').Append(name).Append('=').Append(EscapeValue(value));
}
