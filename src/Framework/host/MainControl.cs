using Framework.Diag;
using Framework.Resources;
using UpdateWork;

namespace Framework.Host;

/// <summary>
/// The boot component: the first code of the running game. Added by the
/// launcher to "MainController" once the update is done, it hands the file
/// lists to the resource manager and, when the script archive is ready,
/// creates the script host and calls the scripts' "FirstInit".
/// </summary>
public sealed class MainControl : SingletonComponent<MainControl>
{
    private MainLua? _luaModule;

    public MainLua? LuaModule => _luaModule;

    protected override void OnCreate()
    {
        base.OnCreate();
        FirstUtil.AddStepLog("10,MainControlAwake:");
        InitCs();
    }

    private void InitCs()
    {
        AddComponent<ClientCmd>();
        GameSetting.Init();
        InitFirstUtil();
    }

    private void InitFirstUtil()
    {
        Global.OutVersion = FirstUtil.OutVersion;
        Global.PackVersion = FirstUtil.PackVersion;
        GameDefine.SDKName = FirstUtil.SDKName;
        GameDefine.isShowLog = FirstUtil.IsShowLog;
        GameDefine.UpdateUrl = FirstUtil.UpdateUrl;
        GameDefine.LoadRootPath = FirstUtil.LoadRootPath;
        GameDefine.CheckHideCtr = FirstUtil.CheckHideCtr;
        GameDefine.BgLoading = FirstUtil.BgLoading;
        GameDefine.CtrPara1 = FirstUtil.CtrPara1;
        GameDefine.CtrPara2 = FirstUtil.CtrPara2;
        GameDefine.IsMutLang = FirstUtil.IsMutLang;
        GameDefine.Langs = FirstUtil.Langs;
        GameDefine.CurrLang = FirstUtil.CurrLang;
        RecordMsg.Init();

        var manager = ResourceManager.Instance
            ?? throw new InvalidOperationException("The resource manager cannot be created while the application quits.");
        manager.InitFileDic(FirstResource.AppFileDic ?? new(), FirstResource.SdFileDic ?? new(), FirstResource.ServerFileDic ?? new(), FirstInit);
        // Only the resource manager's copies remain.
        FirstResource.ReleaseHandedOverLists();
        RegisterLauncherFont(manager);
    }

    // The launcher already opened the font bundle for its screen: its font answers every later
    // request for that bundle from the cache, so the bundle is not opened a second time.
    private static void RegisterLauncherFont(ResourceManager manager)
    {
        var font = FirstUtil.FontAb is { IsClosed: false } bundle ? bundle.LoadAsset(GameFontName) : null;
        if (font == null)
        {
            Log.Error($"MainControl: the launcher holds no \"{GameFontName}\"; the game loads the font bundle itself");
            return;
        }
        manager.MualAddAsset(CommonUtil.GameFontPath, font, 1);
    }

    /// <summary>The font asset's name in the font bundle.</summary>
    public const string GameFontName = "gamefont";

    /// <summary>Called once by the resource manager when the script archive and common resources are ready.</summary>
    public void FirstInit()
    {
        FirstUtil.AddStepLog("11,FirstInit:");
        CommonUtil.SetGameFont();
        InitLua();
        _luaModule!.FirstInit();
    }

    /// <summary>Creates the script host; its creation runs the start script before this returns.</summary>
    public void InitLua() => _luaModule = AddComponent<MainLua>();
}
