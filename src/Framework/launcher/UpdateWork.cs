using Engine.Assets;
using Engine.Core;
using Engine.Platform;
using Engine.Web;
using Framework.Diag;
using Framework.Host;
using Framework.Platform;
using Framework.Resources;

namespace UpdateWork;

/// <summary>
/// The launcher: the first component that runs. It reads the package's and
/// the data directory's versions, configuration and file lists, starts the
/// platform SDK handshake, builds the loading view, asks the update server
/// which resource version is current, downloads and installs what changed,
/// and hands over to the game by adding the boot component to
/// "MainController". Its object lives for the whole process and its frame
/// step keeps pumping the report queues after the hand-over. Main thread only.
/// Split by concern: <c>.Startup</c>, <c>.Requests</c>, <c>.Urls</c>, <c>.Worker</c>,
/// <c>.Download</c>, <c>.Install</c>, <c>.HandOver</c>, <c>.Screen</c>, <c>.Lang</c>.
/// </summary>
public sealed partial class UpdateWork : Component
{
    /// <summary>Downloads in flight at most.</summary>
    public const int LoadMaxNumWWW = 5;

    /// <summary>The scene object the boot component is added to.</summary>
    public const string MainControllerName = "MainController";
    private const string GameFontBundle = "lib/ttffont/gamefont";

    private int _processPercent;
    private int _percentAdd;
    private WebRequest? _wwwDown;
    private WebRequest? _earlyFont;
    private bool _earlyFontScrambled;
    private bool _updateOk;
    private string _updateUrl = "";
    private string _sdkName = "";
    private bool _isNewApk;
    private int _isPlayMovie;
    private string _serverSdkVersion = "";
    private readonly LaunchConfig _config = new();

    private string localVersion = "", localGameDefine = "", loccalFileList = "";
    private string outLocalVersion = "", outLocalGameDefine = "", outloccalFileList = "";
    private bool isInitPack;
    private bool isFinish;
    private bool _startFailureShown;
    private string luaMainUrl = "", luaMainCrc = "";
    private bool isOrbInitFail;
    private string tempGrayUpdateUrl = "";
    private TemplateAsset? abLoadingTemplate;
    private string loadRootPath = "";

    /// <summary>The launcher component, set at creation.</summary>
    public static UpdateWork? Instance { get; private set; }

    /// <summary>While true the launcher neither hands over nor starts downloads (the platform SDK's own update runs).</summary>
    public static bool IsStopUpdate { get; set; }

    /// <summary>
    /// The update server the local services of this run answer on: when set, it replaces
    /// the configured update URL template (the desktop program sets it for its own server).
    /// </summary>
    public static string? UpdateUrlOverride { get; set; }

    /// <summary>
    /// Set by a host that starts its own update server beside the first frames: the launcher
    /// waits for it to be done before it first reads <see cref="UpdateUrlOverride"/>.
    /// </summary>
    public static IPending? UpdateServerReady { get; set; }

    /// <summary>Progress 0 to 100; the loading view's slider follows it.</summary>
    public int ProcessPercent
    {
        get => _processPercent;
        set
        {
            _processPercent = value;
            load?.SetLoadPerCent(value);
        }
    }

    /// <summary>The information line of the loading view.</summary>
    public string _infoTips
    {
        set => SetInfoTip(value);
    }

    /// <summary>The last tip shown (kept also when there is no loading view).</summary>
    public string InfoTip { get; private set; } = "";

    /// <summary>True once the update work is done and the hand-over has started.</summary>
    public bool IsFinished => isFinish;

    public void SetInfoTip(string tips)
    {
        InfoTip = tips;
        FirstUtil.WriteLog("tip: " + tips);
        load?.SetLoadInfo(tips);
    }

    protected override void OnCreate()
    {
        Instance = this;
        // A desktop window has no screen dimming to switch off, unlike a phone.
        SceneObject.KeepAlive(SceneObject);
        SceneObject.AddComponent<AndroidActionHandler>();
        SceneObject.AddComponent<IosActionHandler>();
        FirstRecordMsg.Init();
        CrashAgent.Start(BuildSecrets.CrashAgentAppId);
        CrashAgent.CatchUnhandledExceptions();
        // After the hand-over a script archive that cannot be fetched is shown on the loading view.
        ResourceManager.ScriptArchiveFailed += OnScriptArchiveFailed;
        InitOrb();
    }

    private void OnScriptArchiveFailed(string path) => SetInfoTip(FirstLang.FIRST_MSG_12 + path);

    /// <summary>
    /// After the hand-over, a start script that failed leaves the loading view up:
    /// it says so there (once), instead of a "loading" that never ends.
    /// </summary>
    private void ShowStartFailure()
    {
        if (_startFailureShown || Framework.Host.MainLua.StartFailure is not { } failure) return;
        _startFailureShown = true;
        var firstLine = failure.Message.Split('\n', 2)[0].Trim();
        SetInfoTip(FirstLang.FIRST_MSG_35 + firstLine);
    }

    /// <summary>Starts the start-up information routine (again).</summary>
    public void InitOrb() => StartRoutine(InitInfos());

    protected override void OnFrame()
    {
        ReportPump.Pump();
        if (isFinish)
        {
            ShowStartFailure();
            return;
        }
        if (_updateOk)
        {
            if (!IsStopUpdate)
            {
                _updateOk = false;
                isFinish = true;
                StartRoutine(LoadScenes());
            }
            return;
        }
        WatchDownloads();
    }

    protected override void OnQuit() => ReportPump.FlushAtQuit();

    protected override void OnDestroyed()
    {
        ResourceManager.ScriptArchiveFailed -= OnScriptArchiveFailed;
        if (Instance == this) Instance = null;
    }

    public static void WriteLog(string msg, params object[] args) => FirstUtil.WriteLog(msg, args);

    /// <summary>Whether the data directory has a file of that name.</summary>
    public static bool isFileExists(string name) => File.Exists(FirstUtil.OutDir + name);
}
