using Engine.Diagnostics;
using Engine.Platform;
using Framework.Platform;

namespace Framework.Diag;

/// <summary>
/// The game's report sender, started by boot: like the launcher's sender,
/// plus de-duplication of texts, the player fields the scripts set, and the
/// forwarding of console error, assert and exception lines (at most 20, 5
/// and 20 per run). Reports may be queued from any thread.
/// </summary>
[ScriptVisible]
public static class RecordMsg
{
    /// <summary>Console line types, in the order of <see cref="restSysLogCount"/>.</summary>
    public const int LogTypeError = 0;
    public const int LogTypeAssert = 1;
    public const int LogTypeWarning = 2;
    public const int LogTypeLog = 3;
    public const int LogTypeException = 4;

    private static readonly string[] LogTypeNames = ["Error", "Assert", "Warning", "Log", "Exception"];

    internal static readonly ReportQueue<RecordMsgVo> msgCacheList = new("the game's report sender");

    /// <summary>Texts already queued this run; never emptied during a run.</summary>
    internal static readonly Dictionary<string, int> recordDic = new(StringComparer.Ordinal);

    /// <summary>How many more console lines of each type are forwarded: error, assert, warning, log, exception.</summary>
    public static readonly int[] restSysLogCount = [20, 5, 0, 0, 20];

    public static bool IsNewDevice;

    /// <summary>Set by the scripts.</summary>
    public static bool IsNewAccount;

    /// <summary>Set by the scripts.</summary>
    public static bool IsNewRole;

    /// <summary>The player's account id (scripts).</summary>
    public static string suid = "0";

    /// <summary>The chosen game server (scripts).</summary>
    public static int selectServerId;

    /// <summary>The role's name (scripts); every message is prefixed by it and ":::".</summary>
    public static string roleName = "";

    /// <summary>The collection endpoint; empty until <see cref="Init"/>, and then reports are consumed unsent.</summary>
    public static string Record_Url = "";

    public static string device = "";
    public static string did = "";
    public static string game_version = "";
    public static string os = "";
    public static string os_version = "";
    public static string device_name = "";
    public static string Nm = "";
    public static string Mno = "";
    public static string channel = "";
    public static string geo = "";

    /// <summary>Screen size in pixels, "width*height" (kept, not sent).</summary>
    public static string screen = "";

    /// <summary>A dispatch is in flight; cleared by the transport's completion.</summary>
    public static bool isSending
    {
        get => msgCacheList.IsSending;
        set => msgCacheList.IsSending = value;
    }

    /// <summary>Starts in-game reporting: copies the launcher sender's fields and listens to the console.</summary>
    public static void Init()
    {
        Record_Url = FirstRecordMsg.Record_Url;
        device = FirstRecordMsg.device;
        did = FirstRecordMsg.did;
        game_version = FirstRecordMsg.game_version;
        os = FirstRecordMsg.os;
        os_version = FirstRecordMsg.os_version;
        device_name = FirstRecordMsg.device_name;
        Nm = FirstRecordMsg.Nm;
        Mno = FirstRecordMsg.Mno;
        channel = FirstRecordMsg.channel;
        geo = FirstRecordMsg.geo;
        IsNewDevice = FirstRecordMsg.IsNewDevice;
        screen = Screen.Width + "*" + Screen.Height;
        EngineConsole.LineWritten -= OnConsoleLine;
        EngineConsole.LineWritten += OnConsoleLine;
    }

    /// <summary>Queues a report, once per text in a run unless <paramref name="repeat"/>.</summary>
    public static void Error(int type, string recordMsg, bool repeat = false)
    {
        if (string.IsNullOrEmpty(recordMsg)) return;
        lock (msgCacheList.Gate)
        {
            if (!repeat && recordDic.ContainsKey(recordMsg)) return;
            // A text counts as sent only once it is in the queue; one dropped while the queue is full may come again.
            if (Send(recordMsg, type)) recordDic[recordMsg] = 1;
        }
    }

    public static void Exception(int type, string stackTrace, string msg) =>
        Error(type, string.Format("Message:{0} Stack:{1}", msg, stackTrace), false);

    /// <summary>Queues a report only on a new device.</summary>
    public static void Record(int type, string recordMsg)
    {
        if (IsNewDevice) Send(recordMsg, type);
    }

    /// <summary>Queues a report only for a new account.</summary>
    public static void Record1(int type, string recordMsg)
    {
        if (IsNewAccount) Send(recordMsg, type);
    }

    /// <summary>Queues a report only for a new role.</summary>
    public static void Record2(int type, string recordMsg)
    {
        if (IsNewRole) Send(recordMsg, type);
    }

    /// <summary>The per-frame dispatch.</summary>
    public static void Update() => msgCacheList.Update(SendAPM);

    /// <summary>The transport's completion signal.</summary>
    public static void APMBack() => isSending = false;

    /// <summary>
    /// A console line (type: error 0, assert 1, warning 2, log 3, exception 4):
    /// forwarded as a report while that type's allowance lasts.
    /// </summary>
    public static void OnLogCallback(string condition, string stackTrace, int type)
    {
        if (type is < LogTypeError or > LogTypeException) return;
        lock (msgCacheList.Gate)
        {
            if (restSysLogCount[type] <= 0) return;
            restSysLogCount[type]--;
        }
        var text = string.Format("Type:{0} Cond:{1} Stack:{2}", LogTypeNames[type], condition, stackTrace);
        switch (type)
        {
            case LogTypeError:
                Error(RecordType.SystemError, text, false);
                break;
            case LogTypeAssert:
                Error(RecordType.SystemAssert, text, false);
                break;
            case LogTypeException:
                Error(RecordType.SystemException, text, false);
                break;
        }
    }

    private static void OnConsoleLine(ConsoleChannel channel, string text, string stackTrace) =>
        OnLogCallback(text, stackTrace, channel switch
        {
            ConsoleChannel.Error => LogTypeError,
            ConsoleChannel.Assert => LogTypeAssert,
            ConsoleChannel.Warning => LogTypeWarning,
            ConsoleChannel.Exception => LogTypeException,
            _ => LogTypeLog,
        });

    private static bool Send(string msg, int type) =>
        msgCacheList.TryAdd(new RecordMsgVo(msg, type, DateTimeOffset.UtcNow.ToUnixTimeSeconds()));

    private static void SendAPM(RecordMsgVo entry)
    {
        // Before Init there is no endpoint: the entry is consumed unsent.
        if (Record_Url.Length == 0) return;
        isSending = true;
        var record = AppPerMonitoring.Inst;
        record.apiUrl = Record_Url;
        record.code = entry.msgType;
        record.server_id = selectServerId;
        record.uid = suid;
        record.code_msg = roleName + ":::" + entry.msg;
        record.log_time = entry.logTime;
        record.did = did;
        record.device = device;
        record.device_name = device_name;
        record.game_version = game_version;
        record.os = os;
        record.os_version = os_version;
        record.Mno = Mno;
        record.Nm = Nm;
        record.channel = channel;
        record.geo = geo;
        record.f_code = RecordType.ApmDnsFail;
        record.Run(AppPerMonitoring.GameSender);
        Log.Debug(entry.msg, []);
    }

    /// <summary>Stops listening and forgets the queue, the sent texts and the allowances (a test's fresh start).</summary>
    internal static void Reset()
    {
        EngineConsole.LineWritten -= OnConsoleLine;
        lock (msgCacheList.Gate)
        {
            recordDic.Clear();
            int[] initial = [20, 5, 0, 0, 20];
            initial.CopyTo(restSysLogCount, 0);
        }
        msgCacheList.Reset();
        Record_Url = "";
    }
}
