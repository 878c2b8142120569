using Engine.Assets;
using Engine.Core;
using Framework.Diag;
using Framework.Platform.Lua;
using Framework.Resources;
using UpdateWork;

namespace Framework.Host;

/// <summary>
/// The script host: owns the Lua virtual machine and is the one door from host
/// code into the scripts. Creation makes the machine, installs the archive
/// loader, registers "astar", runs "require 'LuaStart'" and binds the script
/// globals once. Frame, late frame, pause, quit and destruction reach the
/// scripts through the bound slots, each checked before every call.
/// </summary>
public sealed class MainLua : SingletonComponent<MainLua>
{
    public const int TICK_COUNT = 100;

    /// <summary>Module names that language processing serves raw, untranslated.</summary>
    private static readonly string[] UntranslatedModules =
        ["wordfilter", "dt_rolename", "dt_answerquestion", "dt_kejuquestion", "dt_loginnotice", "AgencyMgr"];

    /// <summary>The script archive, by module name; filled by the resource catalogue, emptied as scripts are served.</summary>
    public static Dictionary<string, TextAsset> LuaDic { get; } = new(StringComparer.Ordinal);

    /// <summary>The error of the last creation whose start script failed, or null.</summary>
    public static ScriptException? StartFailure { get; private set; }

    private ScriptVm? _luaEnv;
    private Action? luaOnDestroy;
    private UpdateD? _updateD;
    private Action? _lateUpdateD;
    private LuaAlertD? _luaAlert;
    private ListenerTocD? _listenerToc;

    // The script function behind _listenerToc (bound and emptied with it), called directly with the receive buffer's slice.
    private ScriptFunction? _listenerTocFunction;
    private SendClientCmdD? _sendClientCmd;
    private AndroidCallBackD? _androidCallBack;
    private IosCallBackD? _iosCallBack;
    private ApplicationPauseCallBackD? _appPauseCallBack;
    private int _stepCount;

    /// <summary>The virtual machine (null before creation and after destruction).</summary>
    public ScriptVm? LuaEnv => _luaEnv;

    protected override void OnCreate()
    {
        base.OnCreate();
        StartFailure = null;
        _luaEnv = new ScriptVm();
        _luaEnv.Watchdog.Limit = ScriptWatchdog.ConfiguredLimit(GameDefine.isShowLog);
        _luaEnv.AddLoader(LuaLoader);
        _luaEnv.RegisterBuiltinModule(AstarModule.Name, AstarModule.Opener);
        _luaEnv.ExposeMarked(typeof(MainLua).Assembly);
        try
        {
            _luaEnv.Run("require 'LuaStart'", "chunk");
        }
        catch (ScriptException e)
        {
            StartFailure = e;
            throw;
        }
        BindSlots(_luaEnv);
    }

    private void BindSlots(ScriptVm vm)
    {
        _updateD = vm.GetFunction("Update") is { } update ? update.Call : null;
        luaOnDestroy = vm.GetFunction("ondestroy") is { } onDestroy ? onDestroy.Call : null;
        _lateUpdateD = vm.GetFunction("LateUpdate") is { } late ? late.Call : null;
        _listenerTocFunction = vm.GetFunction("ListenerToc");
        _listenerToc = _listenerTocFunction is { } toc ? toc.Call : null;
        _iosCallBack = vm.GetFunction("IosCallBack") is { } ios ? ios.Call : null;
        _appPauseCallBack = vm.GetFunction("ApplicationPause") is { } pause ? pause.Call : null;
        _luaAlert = vm.GetFunction("LuaAlert") is { } alert ? alert.Call : null;
        _androidCallBack = vm.GetFunction("AndroidCallBack") is { } android ? android.Call : null;
    }

    /// <summary>Calls the script global "FirstInit" with no arguments.</summary>
    public void FirstInit() => CallGlobal("FirstInit");

    /// <summary>Calls the script global "DestroyGame" with no arguments.</summary>
    public void DestroyGame() => CallGlobal("DestroyGame");

    private void CallGlobal(string name)
    {
        if (_luaEnv == null || _luaEnv.IsDisposed) return;
        using var function = _luaEnv.GetFunction(name);
        if (function == null)
        {
            Log.Debug($"script global {name} is not defined; nothing called");
            return;
        }
        function.Call();
    }

    protected override void OnFrame()
    {
        _updateD?.Invoke(Time.GameTime, Time.RealtimeSinceStartup, Time.DeltaTime);
        if (++_stepCount < TICK_COUNT) return;
        _luaEnv?.Maintain();
        _stepCount = 0;
    }

    protected override void OnLateFrame() => _lateUpdateD?.Invoke();

    protected override void OnPause(bool paused) => _appPauseCallBack?.Invoke(paused);

    protected override void OnQuit() => DestroyGame();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        try
        {
            luaOnDestroy?.Invoke();
            ClearSlots();
            DestroyGame();
        }
        finally
        {
            // Even when a script fails here, pending loads must not call into a disposed machine.
            ClearSlots();
            // The click sound the scripts set calls into this machine; clicks after it go without one.
            GameDefine.UIClickSound = null;
            if (ResourceManager.Exists) ResourceManager.Instance?.ClearLuaCallBack();
            _luaEnv?.Dispose();
            _luaEnv = null;
        }
    }

    private void ClearSlots()
    {
        luaOnDestroy = null;
        _updateD = null;
        _lateUpdateD = null;
        _luaAlert = null;
        _listenerToc = null;
        _listenerTocFunction = null;
        _sendClientCmd = null;
        _androidCallBack = null;
        _iosCallBack = null;
        _appPauseCallBack = null;
    }

    public void LuaAlertFunc(int type) => _luaAlert?.Invoke(type);

    public void ListenerToc(byte[] bytes, byte socketType) => _listenerToc?.Invoke(bytes, socketType);

    /// <summary>
    /// <see cref="ListenerToc(byte[], byte)"/> for a body still in the receive buffer: with no listener
    /// nothing is copied, and a script listener gets the bytes copied once, straight into its Lua string.
    /// </summary>
    public void ListenerToc(ReadOnlySpan<byte> body, byte socketType) => _listenerTocFunction?.Call(body, socketType);

    public void AndroidCallBack(string param) => _androidCallBack?.Invoke(param);

    public void IosCallBack(string param) => _iosCallBack?.Invoke(param);

    /// <summary>Forwards a debug command; dropped while nothing has bound the slot.</summary>
    public void SendClientCmd(string cmd, string param1, string param2, string param3, int type) =>
        _sendClientCmd?.Invoke(cmd, param1, param2, param3, type);

    /// <summary>Binds the debug command slot (the creation step leaves it empty).</summary>
    public void SetSendClientCmd(SendClientCmdD? slot) => _sendClientCmd = slot;

    /// <summary>Frames counted since the last maintenance step.</summary>
    public int StepCount => _stepCount;

    /// <summary>
    /// The archive loader: serves each script once from <see cref="LuaDic"/> and
    /// forgets it; the virtual machine's module cache answers later requires.
    /// </summary>
    public static byte[]? LuaLoader(string name)
    {
        if (LangUtil.IsHandler)
        {
            // With language processing on, a missing name is an error, not "not found".
            var entry = LuaDic[name];
            LuaDic.Remove(name);
            foreach (var raw in UntranslatedModules)
                if (name.Contains(raw, StringComparison.Ordinal)) return entry.Bytes;
            return LangUtil.HandlerLua(entry.Text);
        }
        if (!LuaDic.Remove(name, out var asset)) return null;
        return asset.Bytes;
    }
}
