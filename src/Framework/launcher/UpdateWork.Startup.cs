using System.Collections;
using Engine.Bundles;
using Engine.Diagnostics;
using Engine.Web;
using Framework.Diag;
using Framework.Host;
using OrbSDK;
using OrbSDK.Platform;

namespace UpdateWork;

public sealed partial class UpdateWork
{
    /// <summary>The start-up information routine: local versions, configuration, lists and messages, then the loading view.</summary>
    private IEnumerator InitInfos()
    {
        IOSSDK.Call("InitSdk");
        OrbLog.logloadStartBeforeLogin();
        FirstUtil.CheckiOSVersion();

        // The reads of each group run side by side and are taken in order.
        var root = FirstUtil.GetPackagePathNoTarget();
        var packageVersion = WebRequest.Get(root + FirstResource.VersionName).Send();
        var packageDefine = WebRequest.Get(root + LaunchConfig.FileName).Send();
        var packageList = WebRequest.Get(root + FirstResource.FileListName).Send();
        yield return packageVersion;
        localVersion = getWebTxt(packageVersion, true, false);
        yield return packageDefine;
        localGameDefine = getWebTxt(packageDefine, true, false);
        yield return packageList;
        loccalFileList = getWebTxt(packageList, true, false);

        _config.ApplyPackageCopy(localGameDefine);
        _sdkName = _config.SdkName;
        StartEarlyFont();
        FirstUtil.PackVersion = FirstResource.ReadVersion(localVersion);
        FirstUtil.DeriveBakHost(_config.UpdateUrl);
        FirstUtil.ChooseLang();
        _isNewApk = FirstResource.InitOutDir(FirstUtil.PackVersion, localVersion, loccalFileList);

        var initPackRead = StartLocal(FirstResource.InitPackName);
        var versionRead = StartLocal(FirstResource.VersionName);
        var defineRead = StartLocal(LaunchConfig.FileName);
        var listRead = StartLocal(FirstResource.FileListName);
        var langRead = StartLocal(FirstUtil.GetFirstLangPath());
        var initPack = "";
        yield return TakeLocal(initPackRead, text => initPack = text);
        isInitPack = FirstResource.IsInitPackComplete(initPack);

        yield return TakeLocal(versionRead, text => outLocalVersion = text);
        yield return TakeLocal(defineRead, text => outLocalGameDefine = text);
        yield return TakeLocal(listRead, text => outloccalFileList = text);
        yield return TakeLocal(langRead, InitLang);
        if (!isInitPack)
        {
            yield return ReadLocal(FirstResource.PriorityName, text =>
            {
                if (text.Length > 0) FirstUtil.PriorityList = FirstUtil.ReadAllLines(text).ToList();
            });
        }

        WriteLog("InitFilstInfo");
        var installed = FirstResource.ReadVersion(outLocalVersion);
        FirstUtil.OutVersion = installed.Length > 0 ? installed : FirstUtil.PackVersion;
        _config.ApplyDataCopy(outLocalGameDefine);
        if (UpdateServerReady is { IsDone: false } serverReady) yield return serverReady;
        _updateUrl = UpdateUrlOverride ?? _config.UpdateUrl;
        // The backup host goes with the main host actually used, also when the data copy moved it.
        FirstUtil.DeriveBakHost(_updateUrl);
        _isPlayMovie = _config.IsPlayMovie;
        if (_isNewApk && _isPlayMovie == 1) WriteLog("movie/open.mp4: this platform has no movie player; the opening movie is skipped");

        CheckOrbSdkInit();

        FirstResource.InitAppFileList(loccalFileList);
        FirstResource.InitServerFileList("");
        FirstResource.InitSdFileList(outloccalFileList);
        // A script archive that is no longer whole makes the installed set incomplete: the update check completes it.
        if (DropDamagedScriptArchives()) isInitPack = false;
        localVersion = localGameDefine = loccalFileList = outLocalVersion = outLocalGameDefine = outloccalFileList = "";

        StartRoutine(WorkerUI());
    }

    /// <summary>Reads a small file from the data directory or the package and hands its text (or "") on.</summary>
    private static IEnumerator ReadLocal(string name, Action<string> take) => TakeLocal(StartLocal(name), take);

    /// <summary>Starts the read of a small file from the data directory or, when it is not there, the package.</summary>
    private static (WebRequest Request, bool IsLocal) StartLocal(string name)
    {
        var url = GetPathNoTarget(name, out var isLocal);
        return (WebRequest.Get(url).Send(), isLocal);
    }

    /// <summary>Waits for a read <see cref="StartLocal"/> began and hands its text (or "") on.</summary>
    private static IEnumerator TakeLocal((WebRequest Request, bool IsLocal) read, Action<string> take)
    {
        yield return read.Request;
        take(getWebTxt(read.Request, read.IsLocal, false));
    }

    /// <summary>The SDK initialisation wait: on success the device fields and the SDK's update check; a failure is shown later.</summary>
    private void CheckOrbSdkInit() =>
        OrbSDK.OrbSDK.invoke("setCallbackInitState", new OrbParam(), OnOrbInitState);

    internal void OnOrbInitState(int code, string? msg, string? dataStr)
    {
        if (OrbCode.isSucc(code))
        {
            FirstRecordMsg.SetPlatformInfo();
            CheckUpdate();
            return;
        }
        var text = string.Format("initFail: Msg:{0} dataStr:{1}", msg, dataStr);
        EngineConsole.Error(text);
        FirstRecordMsg.Error(text, MsgType.OrbInitFail);
        isOrbInitFail = true;
        FirstRecordMsg.SetPlatformInfo();
    }

    /// <summary>The SDK's package update check; its forced update holds the launcher, its cancelled one ends the application.</summary>
    private void CheckUpdate()
    {
        IsStopUpdate = false;
        OrbSDK.OrbSDK.invoke("checkUpdate", new OrbParam(), OnCheckUpdate);
    }

    internal static void OnCheckUpdate(int code, string? msg, string? dataStr)
    {
        // The update details in the data are the SDK's own business; only the code matters here.
        switch (code)
        {
            case UpdateStateCode.SHOW_FORCE_UPDATE:
                IsStopUpdate = true;
                break;
            case UpdateStateCode.CANCEL_FORCE_UPDATE:
                FirstUtil.ReleaseAndExit(false);
                break;
        }
    }

    /// <summary>
    /// The loading-view routine: the game font, the background picture and the loading screen, then the
    /// update routine. The three reads run together; each is taken in that order.
    /// </summary>
    private IEnumerator WorkerUI()
    {
        var fontUrl = GetPath(GameFontBundle, out var fontIsLocal);
        WriteLog("download file:" + fontUrl);
        var font = TakeEarlyFont(fontUrl, fontIsLocal) ?? LoadingView.BeginDownLoadAb(fontUrl, fontIsLocal);

        var bgUrl = GetPathNoTarget("Loading/bg_loading.png", out var bgIsLocal);
        var bg = (bgIsLocal && FirstUtil.XorKey != 0 ? WebRequest.Get(bgUrl) : WebRequest.GetTexture(bgUrl)).Send();

        var viewUrl = GetPath("firstui/loadingview", out var viewIsLocal);
        WriteLog("download file:" + viewUrl);
        var view = LoadingView.BeginDownLoadAb(viewUrl, viewIsLocal);
        _percentAdd = 0;

        yield return font;
        FirstUtil.FontAb = LoadingView.EndLoadBundle(font, fontIsLocal);
        yield return bg;
        FirstUtil.BgLoading = getWebTex(bg, bgIsLocal);
        yield return view;
        var viewBundle = LoadingView.EndLoadBundle(view, viewIsLocal);
        abLoadingTemplate = viewBundle?.LoadAsset<Engine.Assets.TemplateAsset>(LoadingView.TemplateName);
        if (abLoadingTemplate == null)
            EngineConsole.Error($"LAUNCH: no \"{LoadingView.TemplateName}\" template in {viewUrl}; the launcher works without its screen");

        AddEventSystom();
        InitUi();
        viewBundle?.Close(false);

        StartRoutine(WorkerFunction());
    }

    // The game font is the largest read before the first download (megabytes inflated from the
    // package). It is nearly always the package's copy, so that read starts as soon as the package's
    // platform folder is known and runs beside the remaining start-up reads.
    private void StartEarlyFont()
    {
        var url = FirstUtil.PlatformPackagePath() + GameFontBundle + ".ab";
        _earlyFont = (FirstUtil.XorKey != 0 ? WebRequest.Get(url) : WebRequest.GetBundle(url)).Send();
        _earlyFontScrambled = FirstUtil.XorKey != 0;
    }

    // The early read when it is the one the loading view would start now; otherwise it is dropped.
    private WebRequest? TakeEarlyFont(string url, bool isLocal)
    {
        var early = _earlyFont;
        _earlyFont = null;
        if (early == null) return null;
        if (isLocal && early.Url == url && _earlyFontScrambled == (FirstUtil.XorKey != 0)) return early;
        early.Dispose();
        return null;
    }
}
