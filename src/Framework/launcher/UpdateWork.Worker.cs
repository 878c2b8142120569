using System.Collections;
using System.Globalization;
using Engine.Platform;
using Engine.Web;
using Framework.Diag;

namespace UpdateWork;

public sealed partial class UpdateWork
{
    /// <summary>The update routine: control file, server version, package check, version decision, then the download.</summary>
    private IEnumerator WorkerFunction()
    {
        if (_updateUrl.Length == 0)
        {
            Done();
            yield break;
        }

        FirstUtil.AddStepLog("1,InitWorker");
        yield return LoadRootKeyTxt(FirstResource.CheckName, 2);
        var check = EndDownLoadTxt(true, true);
        var checkArrived = check.Length > 0;
        if (checkArrived) ApplyControlFile(check);
        FirstUtil.DeriveBakHost(_updateUrl);
        FirstUtil.UpdateUrl = _updateUrl;
        FirstUtil.AddStepLog("2,InitCheck:" + FirstUtil.CheckHideCtr);

        if (FirstUtil.Hide())
        {
            if (FirstUtil.DefaultLang == "ru" && GameDefine.IsSpc()) FirstUtil.CurrLang = "ru";
            load?.SetVisibleLoadInfo(false);
            if (!FirstUtil.IsMutLang)
            {
                yield return HideModeWithoutDownload();
                yield break;
            }
        }

        load?.ShowLoading();
        if (FirstUtil.mixCodePre.Length > 0)
        {
            load?.SetVisibleLoadInfo(true);
            if (!checkArrived) load?.SetSlider(false);
        }

        yield return LoadRootKeyTxt(FirstResource.VersionName, 2, WrongVersionBody);
        var serverVersion = EndDownLoadTxt(true, true);
        if (serverVersion.Length == 0)
        {
            Stop(FirstLang.FIRST_MSG_4);
            yield break;
        }
        if (!FirstResource.IsVersionText(serverVersion))
        {
            Stop(FirstLang.FIRST_MSG_4 + "::version.txt");
            FirstRecordMsg.Error("versionCheck:" + serverVersion, MsgType.EnterGameLog);
            yield break;
        }
        FirstUtil.AddStepLog("3,Version:" + serverVersion);
        if (isOrbInitFail) SetInfoTip(FirstLang.FIRST_MSG_14);

        if (FirstUtil.XorKey == 0 && _sdkName.Contains("IOS", StringComparison.Ordinal))
        {
            var newerPackage = false;
            yield return CheckPackageVersion(found => newerPackage = found);
            if (newerPackage) yield break;
        }

        var svrVer = FirstResource.FirstLine(serverVersion).Trim();
        FirstRecordMsg.game_version = svrVer;
        var myVer = FirstUtil.OutVersion.Length > 0 ? FirstUtil.OutVersion : FirstUtil.PackVersion;
        var compare = FirstResource.CompareVersions(svrVer, myVer);
        WriteLog("CheckVer - MyVer:{0} ServerVer:{1} Compare:{2}", myVer, svrVer, compare);
        if (compare <= 0 && isInitPack || svrVer == FirstResource.NoUpdateVersion)
        {
            FirstUtil.AddStepLog("4,VersionFinish:" + myVer);
            Done();
            yield break;
        }
        yield return DownloadUpdate(svrVer);
    }

    /// <summary>The control file's settings for this package: update URL, hide mode, special type, replacement script bundle.</summary>
    private void ApplyControlFile(string text)
    {
        if (FirstUtil.noCheck != 1)
        {
            var control = FirstResource.ApplyControlFile(text, FirstRecordMsg.did, Preferences.GetString(UidKey));
            luaMainUrl = control.LuaMainUrl;
            luaMainCrc = control.LuaMainCrc;
            tempGrayUpdateUrl = control.GrayUpdateUrl;
        }
        FirstResource.ResourceKey = FirstUtil.ApkId + "_" + FirstUtil.PackVersion;
        FirstResource.PackageKey = FirstUtil.PackageName + "_" + FirstUtil.PackVersion;
        GameDefine.ControlFileServerList = () => FirstResource.ServerListFor(
            FirstResource.PackageKey, FirstUtil.PackageName, FirstResource.ResourceKey, FirstUtil.ApkId);

        _updateUrl = FirstResource.UpdateUrlDic.GetValueOrDefault(FirstResource.PackageKey)
            ?? FirstResource.UpdateUrlDic2.GetValueOrDefault(FirstUtil.PackageName)
            ?? FirstResource.UpdateUrlDic.GetValueOrDefault(FirstResource.ResourceKey)
            ?? FirstResource.UpdateUrlDic2.GetValueOrDefault(FirstUtil.ApkId)
            ?? _updateUrl;
        if (tempGrayUpdateUrl.Length > 0) _updateUrl = tempGrayUpdateUrl;

        if (FirstResource.CheckDic.TryGetValue(FirstResource.PackageKey, out var hide)
            || FirstResource.CheckDic.TryGetValue(FirstResource.ResourceKey, out hide))
            FirstUtil.CheckHideCtr = hide;

        if (FirstResource.SpcCheckDic.TryGetValue(FirstResource.PackageKey, out var spc)
            || FirstResource.SpcCheckDic.TryGetValue(FirstResource.ResourceKey, out spc))
        {
            // A special type that is not a decimal int is no special type.
            GameDefine.SpcType = int.TryParse(spc, NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) ? type : 0;
        }
    }

    /// <summary>The player preference holding the player's id (for gray releases).</summary>
    public const string UidKey = "UIDKey";

    // Hide mode of a single-language build: the package is the resource version and nothing is downloaded
    // now. The package version's signed manifest is still taken, so the game can fetch the bundles the
    // package's hide-mode list names from the server; without it every such fetch is refused.
    private IEnumerator HideModeWithoutDownload()
    {
        var version = FirstUtil.PackVersion;
        FirstRecordMsg.game_version = version;
        loadRootPath = _updateUrl + version + "/";
        FirstUtil.OutVersion = FirstUtil.newVersion = version;
        FirstUtil.LoadRootPath = loadRootPath;
        FirstUtil.DeriveLoadRootPathBakHost();
        load?.SetOutVersion(version);
        yield return AcceptVersionManifest(version, _ => { });
        var request = WebRequest.Get(FirstUtil.GetPackagePathNoTarget() + FirstResource.HideModeFileListName).Send();
        yield return request;
        FirstResource.InitServerFileList(getWebTxt(request, true, false));
        Done();
    }

    // The platform's newest package for this SDK; a newer one than ours shows the update view and ends the work.
    private IEnumerator CheckPackageVersion(Action<bool> found)
    {
        BeginDownLoad(GetUrl(_sdkName + "_apkversion.txt", false), 2);
        yield return _wwwDown;
        var text = EndDownLoadTxt(false, false);
        if (text.Length == 0) yield break;
        _serverSdkVersion = FirstResource.FirstLine(text);
        var compare = FirstResource.CompareVersions(_serverSdkVersion, FirstUtil.PackVersion);
        WriteLog("CheckAPKVersion - _localVersion:{0} _serverVersion:{1} Compare:{2}", FirstUtil.PackVersion, _serverSdkVersion, compare);
        if (compare <= 0) yield break;

        BeginDownLoad(GetUrl(_sdkName + "_apkurl.txt", false), 2);
        yield return _wwwDown;
        var url = EndDownLoadTxt(false, false);
        if (url.Length == 0) yield break;
        FirstUtil.ApkUrl = FirstResource.FirstLine(url);
        found(true);
        StartRoutine(ShowUpdateView());
        SetInfoTip(FirstLang.FIRST_MSG_19);
        ProcessPercent = 100;
    }

    /// <summary>Nothing (more) to do: progress 100 and the hand-over on the next frame.</summary>
    private void Done()
    {
        ProcessPercent = 100;
        _updateOk = true;
    }

    /// <summary>A step failed: the tip stays on screen and the launcher stops here.</summary>
    private void Stop(string tip)
    {
        SetInfoTip(tip);
        _updateOk = false;
        var first = !IsStopped;
        IsStopped = true;
        if (first) Stopped?.Invoke(tip);
    }

    /// <summary>
    /// Heard once when a launcher stops for good, with the tip it shows; a program without a
    /// window has no screen to leave it on and ends with it instead.
    /// </summary>
    public static event Action<string>? Stopped;

    /// <summary>True once a step failed; the launcher stays on its screen until the application restarts.</summary>
    public bool IsStopped { get; private set; }
}
