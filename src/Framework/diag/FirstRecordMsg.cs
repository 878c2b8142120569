using Engine.Platform;
using OrbSDK;
using OrbSDK.Platform;
using UpdateWork;

namespace Framework.Diag;

/// <summary>
/// The launcher's report sender, working from the launcher's first frame:
/// queues reports (at most 100) and hands one at a time to the report
/// transport; the launcher pumps it every frame. Holds the device fields of
/// the report record, which the game's sender copies at its start.
/// Reports may be queued from any thread.
/// </summary>
public static class FirstRecordMsg
{
    /// <summary>Preference key of the new-device mark.</summary>
    public const string NewDeviceTag = "NewDeviceTag";

    internal static readonly ReportQueue<FirstRecordMsgVo> msgCacheList = new("the launcher's report sender");

    /// <summary>True on the first run on this device (the preference had no mark).</summary>
    public static bool IsNewDevice;

    /// <summary>The collection endpoint; empty sends nothing.</summary>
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

    /// <summary>A dispatch is in flight; cleared by the transport's completion.</summary>
    public static bool isSending
    {
        get => msgCacheList.IsSending;
        set => msgCacheList.IsSending = value;
    }

    /// <summary>
    /// Starts launcher reporting: the new-device mark, the default endpoint and
    /// the device fields; from now on launcher reports and region changes
    /// handed to <see cref="ReportSeam"/> reach this sender.
    /// </summary>
    public static void Init()
    {
        if (Preferences.GetInt(NewDeviceTag) < 1)
        {
            IsNewDevice = true;
            Preferences.SetInt(NewDeviceTag, 1);
        }
        device = "android";
        Record_Url = ReportSettings.Endpoint;
        did = AppInfo.DeviceId;
        SetDeviceInfo();
        ReportSeam.LauncherReport = (type, text) => Error(text, type);
        ReportSeam.RegionChanged = _ => SetRecordUrl();
    }

    /// <summary>
    /// Chooses the endpoint of the build's region (<see cref="FirstUtil.DefaultLang"/>)
    /// when it is one of the regions with an endpoint of their own; any other region keeps the current one.
    /// </summary>
    public static void SetRecordUrl()
    {
        var region = FirstUtil.DefaultLang;
        if (Array.IndexOf(ReportSettings.Regions, region) < 0) return;
        var endpoint = ReportSettings.RegionEndpoint(region);
        if (endpoint.Length > 0) Record_Url = endpoint;
    }

    /// <summary>The operating-system and network fields, from the device.</summary>
    public static void SetDeviceInfo() => SetDeviceInfo(AppInfo.OperatingSystem, AppInfo.DeviceModel, AppInfo.Reachability);

    internal static void SetDeviceInfo(string osDescription, string model, Reachability reachability)
    {
        os = os_version = osDescription;
        device_name = model;
        var pieces = osDescription.Split(' ');
        if (pieces.Length >= 3)
        {
            os = pieces[0].Replace("iPhone", "iOS", StringComparison.Ordinal);
            os_version = pieces[2].Replace(" ", "", StringComparison.Ordinal);
        }
        Nm = reachability == Reachability.ViaLocalAreaNetwork ? "WIFI" : "CarrierData";
    }

    /// <summary>
    /// The device fields from the platform SDK's device and platform
    /// information; the launcher calls it after the SDK's initialisation answer,
    /// success or not. A value the SDK leaves out becomes empty.
    /// </summary>
    public static void SetPlatformInfo()
    {
        var deviceInfo = Framework.Host.PlatformUtil.GetDeviceInfo();
        did = deviceInfo.deviceId ?? "";
        device_name = deviceInfo.deviceName ?? "";
        os = deviceInfo.deviceType ?? "";
        os_version = deviceInfo.osVersion ?? "";
        Nm = deviceInfo.networkName ?? "";
        Mno = deviceInfo.operatorName ?? "";
        Framework.Platform.CrashAgent.SetUserId(did);
        channel = Framework.Host.PlatformUtil.GetPlatformInfo().orbpid ?? "";
    }

    /// <summary>The device fields the iOS host sends.</summary>
    public static void SetIosDeviceInfo(string uuid, string dName, string dType)
    {
        did = uuid;
        device_name = dName;
        os = dType;
        Framework.Platform.CrashAgent.SetUserId(did);
    }

    /// <summary>Queues a report when the text is not empty.</summary>
    public static void Error(string recordMsg, int msgType)
    {
        if (string.IsNullOrEmpty(recordMsg)) return;
        Send(recordMsg, msgType);
    }

    /// <summary>Queues a report only on a new device.</summary>
    public static void Record(int type, string recordMsg)
    {
        if (IsNewDevice) Send(recordMsg, type);
    }

    /// <summary>The per-frame dispatch.</summary>
    public static void Update() => msgCacheList.Update(SendAPM);

    /// <summary>The transport's completion signal.</summary>
    public static void APMBack() => isSending = false;

    private static void Send(string msg, int type) =>
        msgCacheList.TryAdd(new FirstRecordMsgVo(msg, type, DateTimeOffset.UtcNow.ToUnixTimeSeconds()));

    private static void SendAPM(FirstRecordMsgVo entry)
    {
        // With no endpoint the entry is consumed unsent.
        if (Record_Url.Length == 0) return;
        isSending = true;
        var record = AppPerMonitoring.Inst;
        record.apiUrl = Record_Url;
        record.code = entry.msgType;
        record.server_id = 0;
        record.uid = "0";
        record.code_msg = entry.msg;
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
        record.f_code = MsgType.ApmDnsFail;
        record.Run(AppPerMonitoring.LauncherSender);
        FirstUtil.WriteLog(entry.msg);
    }

    /// <summary>Forgets the queue and the sending flag (a test's fresh start).</summary>
    internal static void Reset() => msgCacheList.Reset();
}
