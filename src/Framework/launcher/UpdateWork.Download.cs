using System.Collections;
using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Updates;
using Engine.Web;
using Framework.Diag;
using Framework.Resources;

namespace UpdateWork;

public sealed partial class UpdateWork
{
    /// <summary>Why a download is refused when the accepted manifest does not sign it (or it was longer than signed).</summary>
    internal const string UnsignedRefusal = "UpdateManifest refused: not signed at this length";

    /// <summary>Failures after which a file stops the whole download (the fourth attempt is the last).</summary>
    private const int MaxFileFailures = 3;

    /// <summary>Sizes above this many kilobytes ask before downloading on a carrier connection.</summary>
    public const int PromptAboveKilobytes = 1024;

    private int allSize;
    private int currSize;
    private int startValue;
    private int leftValue;
    private Dictionary<string, string> oldFileDic = new(StringComparer.Ordinal);
    private readonly List<string> downList = new();
    private int allDown;
    private int currIndex;
    private int currLoadingNumWWW;
    private readonly List<string> waitingList = new();
    private readonly Dictionary<string, int> failDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WebRequest> loadingDic = new(StringComparer.Ordinal);
    private int checkLoadingSign;
    private int checkProcSign;

    /// <summary>A file failed more than three times; the download has stopped.</summary>
    public bool IsLoadFail { get; private set; }

    /// <summary>The staging directory downloads wait in before they are installed.</summary>
    public static string OutTmpPath => FirstUtil.OutTmpDir;

    /// <summary>Keys to download in this update, in base-list order.</summary>
    public IReadOnlyList<string> DownList => downList;

    /// <summary>
    /// The download routine: the announced version's signed manifest, its full and base lists,
    /// the base files that neither the data directory nor the package has in that revision, the
    /// size prompt, then the queue. A version whose manifest is refused is not used at all: the
    /// launcher hands over with what is installed.
    /// </summary>
    public IEnumerator DownloadUpdate(string svrVer)
    {
        loadRootPath = _updateUrl + svrVer + "/" + (FirstUtil.IsMutLang ? FirstUtil.CurrLang + "/" : "");
        FirstUtil.LoadRootPath = loadRootPath;
        FirstUtil.DeriveLoadRootPathBakHost();

        var accepted = false;
        yield return AcceptVersionManifest(svrVer, ok => accepted = ok);
        if (!accepted)
        {
            FirstUtil.AddStepLog("5,manifestRefused:" + svrVer);
            Done();
            yield break;
        }
        FirstUtil.OutVersion = FirstUtil.newVersion = svrVer;
        load?.SetOutVersion(svrVer);

        yield return LoadKeyTxt(FirstResource.FileListName, 2, WrongListBody(FirstResource.FileListName));
        FirstUtil.AddStepLog("5,filelist:");
        var headers = _wwwDown?.ResponseHeaders.ToArray() ?? [];
        string list;
        using (var request = EndDownLoad(true, true))
        {
            list = request?.Text ?? "";
            if (list.Length == 0)
            {
                Stop(FirstLang.FIRST_MSG_8);
                yield break;
            }
            if (!list.Contains("lua_main.ab", StringComparison.Ordinal))
            {
                Stop(FirstLang.FIRST_MSG_13 + FirstResource.FileListName);
                var text = new System.Text.StringBuilder("filelistHead:");
                foreach (var (name, value) in headers) text.Append(name).Append(':').Append(value).Append('\n');
                FirstRecordMsg.Error(text.ToString(), MsgType.EnterGameLog);
                yield break;
            }
            if (!Signed(FirstResource.FileListName, request!)) yield break;
        }
        FirstResource.InitServerFileList(list);

        yield return LoadKeyTxt(FirstResource.BaseFileListName, 3, WrongListBody(FirstResource.BaseFileListName));
        string baseList;
        using (var request = EndDownLoad(true, true))
        {
            baseList = request?.Text ?? "";
            if (baseList.Length == 0)
            {
                Stop(FirstLang.FIRST_MSG_8);
                yield break;
            }
            if (!Signed(FirstResource.BaseFileListName, request!)) yield break;
        }

        FirstUtil.AddStepLog("6,basefilelist:");
        oldFileDic = FirstResource.SdFileDic ?? new(StringComparer.Ordinal);
        FirstResource.InitBaseFileDic(baseList);
        var package = FirstResource.AppFileDic;
        var baseFiles = FirstResource.BaseFileDic!;
        foreach (var (key, crc) in baseFiles.ToArray())
        {
            if (!SafeResourceName.IsSafe(key))
            {
                FirstResource.RefuseKey(key);
                baseFiles.Remove(key);
                continue;
            }
            if (oldFileDic.TryGetValue(key, out var installed) && installed == crc) continue;
            if (package != null && package.TryGetValue(key, out var packaged) && packaged == crc) continue;
            downList.Add(key);
            allSize += FirstResource.GetFileSize(key);
        }
        allDown = downList.Count;
        WriteLog("need download: " + allDown);
        FirstUtil.AddStepLog("7,initDownload:" + allDown);

        if (allDown > 0)
        {
            startValue = ProcessPercent;
            leftValue = 100 - startValue;
            ShowProgress();
        }
        if (allDown == 0)
        {
            LoadComplete();
        }
        else if (allSize > PromptAboveKilobytes && AppInfo.Reachability != Reachability.ViaLocalAreaNetwork || FirstUtil.Hide())
        {
            var megabytes = (float)Math.Round(allSize / 1024f, 2);
            // Without a screen there is nobody to ask; the download starts as if the player agreed.
            if (load != null) load.ShowAlert(megabytes, OnConfirm, OnCancel);
            else OnConfirm();
        }
        else
        {
            LoadMultiAsset(downList);
        }
    }

    // A file list that is not exactly the signed one stops the update like a damaged file.
    private bool Signed(string name, WebRequest request)
    {
        if (UpdateVerifier.CheckList(name, request.Bytes ?? [], out var refusal)) return true;
        Stop(FirstLang.FIRST_MSG_13 + name);
        EngineConsole.Error(UpdateVerifier.RefusedText + refusal);
        FirstRecordMsg.Error(UpdateVerifier.RefusedText + refusal, MsgType.CrcError);
        return false;
    }

    /// <summary>The size prompt's confirmation: the download starts.</summary>
    public void OnConfirm() => LoadMultiAsset(downList);

    /// <summary>The size prompt's refusal: the SDK is released and the application ends (the data directory is kept).</summary>
    public void OnCancel() => FirstUtil.ReleaseAndExit(false);

    public void LoadMultiAsset(IEnumerable<string> paths)
    {
        foreach (var path in paths.ToArray()) LoadAsset(path);
    }

    /// <summary>Starts the file in a free slot, or queues it.</summary>
    public void LoadAsset(string path)
    {
        if (currLoadingNumWWW > LoadMaxNumWWW - 1)
        {
            waitingList.Add(path);
            return;
        }
        currLoadingNumWWW++;
        StartRoutine(LoadAssetReal(path));
    }

    /// <summary>Starts the first waiting file when a slot is free; one per call.</summary>
    public void LoadWaiting()
    {
        if (waitingList.Count == 0 || currLoadingNumWWW > LoadMaxNumWWW - 1) return;
        var path = waitingList[0];
        waitingList.RemoveAt(0);
        LoadAsset(path);
    }

    /// <summary>
    /// One file: a staged copy with the right CRC is taken as it is; otherwise it is fetched
    /// (by CRC first, then twice with a cache stamp, the last time from the backup host),
    /// checked and staged.
    /// </summary>
    private IEnumerator LoadAssetReal(string path)
    {
        if (IsLoadFail) yield break;
        if (IsStopUpdate)
        {
            SetInfoTip(FirstLang.FIRST_MSG_10);
            yield break;
        }
        var needCrc = FirstResource.BaseFileDic!.GetValueOrDefault(path) ?? "";
        var signed = UpdateVerifier.Trusted?.Files.GetValueOrDefault(path);
        // A good staged copy, or one an interrupted install already moved into place, is not fetched again.
        if (SignedCopy.IsWhole(OutTmpPath + path, needCrc, signed) || !File.Exists(OutTmpPath + path) && SignedCopy.IsWhole(FirstUtil.OutDir + path, needCrc, signed))
        {
            WriteLog("download pass by: {0}", path);
            HandlerLoadEnd(path, 0);
            yield break;
        }

        WriteLog("download file:" + path);
        var failures = failDic.GetValueOrDefault(path);
        var url = failures switch
        {
            0 => changePath(path, needCrc, false),
            < MaxFileFailures => changePath(path, "", false),
            _ => changePath(path, "", true),
        };
        // Nothing longer than the signed length is read.
        var request = UpdateVerifier.LimitToSigned(WebRequest.Get(url), path).Send();
        loadingDic[path] = request;
        yield return request;
        loadingDic.Remove(path);

        byte[]? bytes = null;
        var failure = "";
        var cut = request.BodyCut;
        if (!UpdateVerifier.Transferred(request))
        {
            failure = GetErrorInfo(request, "Host Update Res:");
            WriteLog(failure);
            FirstRecordMsg.Error(failure, MsgType.DownLoadNetFileFail);
        }
        else
        {
            bytes = request.Bytes ?? [];
        }
        request.Dispose();

        if (bytes == null)
        {
            HandlerLoadEnd(path, 1);
            RecordFailMsg(failure);
            yield break;
        }
        // Checking and staging the bytes is done off the main thread, so the other downloads go on meanwhile.
        var staging = WorkerJob<StagedFile>.Start(() => StagedFile.CheckAndWrite(path, bytes, needCrc, cut ? null : signed));
        yield return staging;
        var staged = staging.Result ?? throw staging.Error!;
        if (staged.Refusal.Length == 0)
        {
            if (staged.WriteError == null) WriteLog("WriteTmpFile: {0} ok!", path);
            var error = staged.WriteError == null ? "" : ReportStagingFailure(path, staged.WriteError);
            HandlerLoadEnd(path, error.Length == 0 ? 0 : 3);
            if (error.Length > 0) RecordFailMsg(error);
            yield break;
        }
        WriteLog(staged.Refusal);
        FirstRecordMsg.Error(staged.Refusal, MsgType.CrcError);
        HandlerLoadEnd(path, 2);
        RecordFailMsg(staged.Refusal);
    }

    /// <summary>The end of a file: type 0 success, 1 network failure, 2 CRC mismatch, 3 write failure.</summary>
    public void HandlerLoadEnd(string path, int type)
    {
        currLoadingNumWWW--;
        loadingDic.Remove(path);
        if (type != 0)
        {
            if (failDic.TryGetValue(path, out var count))
            {
                failDic[path] = ++count;
                if (count > MaxFileFailures)
                {
                    IsLoadFail = true;
                    Stop(type switch
                    {
                        1 => FirstLang.FIRST_MSG_12,
                        2 => FirstLang.FIRST_MSG_13,
                        _ => FirstLang.FIRST_MSG_20,
                    } + path);
                }
            }
            else
            {
                failDic[path] = 1;
            }
            if (!waitingList.Contains(path)) waitingList.Insert(0, path);
        }
        else
        {
            currIndex++;
            failDic.Remove(path);
            var size = FirstResource.GetFileSize(path);
            if (size > 0)
            {
                currSize += size;
                if (!IsLoadFail) SetInfoTip(FirstLang.FIRST_MSG_21 + string.Format("{0}MB/{1}MB", Megabytes(currSize), Megabytes(allSize)));
            }
        }
        if (currIndex < allDown) LoadWaiting();
        else LoadComplete();
    }

    private static string Megabytes(int kilobytes) =>
        ((float)Math.Round(kilobytes / 1024f, 2)).ToString(CultureInfo.InvariantCulture);

    /// <summary>A file's failure, reported as the reason the update stopped once the download has stopped.</summary>
    public void RecordFailMsg(string message)
    {
        if (IsLoadFail) FirstRecordMsg.Error("UpdateFail:" + message, MsgType.UpdateFail);
    }

    /// <summary>The frame step of the download: restarts the queue when slots were lost, and moves the progress.</summary>
    private void WatchDownloads()
    {
        if (loadingDic.Count == 0 && waitingList.Count > 0)
        {
            if (++checkLoadingSign > 10)
            {
                checkLoadingSign = 0;
                if (currLoadingNumWWW >= LoadMaxNumWWW) currLoadingNumWWW = 0;
                LoadWaiting();
            }
        }
        if (loadingDic.Count > 0 && ++checkProcSign > 5)
        {
            checkProcSign = 0;
            ShowProgress();
        }
    }

    // Finished files count by their listed size, files still arriving by what has arrived, so a
    // large file moves the slider too; never beyond the listed total.
    private void ShowProgress()
    {
        if (allSize <= 0) return;
        long arrived = currSize;
        foreach (var request in loadingDic.Values) arrived += request.DownloadedBytes / 1024;
        ProcessPercent = startValue + (int)(Math.Min(arrived, allSize) * leftValue / allSize);
    }
}
