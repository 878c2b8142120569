using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Web;
using Framework.Diag;
using UpdateWork;

namespace Framework.Resources;

public sealed partial class ResourceManager
{
    /// <summary>The data directory's file list is saved after every this many finished files.</summary>
    public const int FileListSaveEvery = 100;

    /// <summary>Failed tries after which the in-game update gives a file up (the fourth try is the last).</summary>
    private const int MaxUpdateFailures = 3;

    /// <summary>Failed tries per file of the in-game update in this run.</summary>
    internal readonly Dictionary<string, int> failDic = new(StringComparer.Ordinal);

    /// <summary>A hot update has been started and has not completed.</summary>
    public bool isStartHotUpdate;

    private List<string>? _allPropgressPaths;

    // The files of this run's update; any of them still only on the server (given up, or held by the
    // loader when its turn came) means the pack is not whole yet.
    private HashSet<string>? _updating;

    /// <summary>
    /// Starts the in-game update of the bundles still only on the update server, with
    /// <paramref name="workerNum"/> downloads at a time, priority files first. With nothing
    /// to fetch it completes at once. A second start adds further chains over the same list.
    /// </summary>
    public void StartHotUpdate(int workerNum)
    {
        isStartHotUpdate = true;
        _updating ??= new HashSet<string>(hotUpdateList, StringComparer.Ordinal);
        Log.Debug("HotUpdate: {0} files ({1} KB) with {2} downloads at a time", updateInfo.AllCount, updateInfo.AllSize, workerNum);
        CheckHotUpdateComplete();
        for (var i = 0; i < workerNum; i++) LoadUpdateWaiting();
    }

    /// <summary>The next-file step of a download chain: a priority file when one is still to fetch, else the list's last.</summary>
    public void LoadUpdateWaiting()
    {
        if (hotUpdateList.Count == 0) return;
        var priority = FirstUtil.PriorityList;
        while (priority is { Count: > 0 })
        {
            var name = priority[^1];
            priority.RemoveAt(priority.Count - 1);
            if (hotUpdateList.Remove(name))
            {
                LoadUpdateAsset(name);
                return;
            }
        }
        var last = hotUpdateList[^1];
        hotUpdateList.RemoveAt(hotUpdateList.Count - 1);
        LoadUpdateAsset(last);
    }

    /// <summary>Fetches one file of the in-game update, unless the loader already holds it or it is no longer a server file.</summary>
    public void LoadUpdateAsset(string name)
    {
        if (haveLoadDic.ContainsKey(name) || loadingDic.ContainsKey(name) || LoadWaitingDic.ContainsKey(name))
        {
            LoadUpdateAssetEnd(name, 0);
            return;
        }
        StartRoutine(FetchUpdateAsset(name));
    }

    // Result 0 done, 1 network failure, 2 CRC or signature refused, 3 not written.
    private IEnumerator FetchUpdateAsset(string name)
    {
        if (!serverFileDic.TryGetValue(name, out var crc))
        {
            LoadUpdateAssetEnd(name, 0);
            yield break;
        }
        var key = PlatformFolder + "/" + name;
        // A copy that a killed run wrote but did not list yet is taken as it is.
        var check = WorkerJob<bool>.Start(() => SignedCopy.IsWhole(Util.OutDir + key, crc, UpdateVerifier.SignedEntry(key)));
        yield return check;
        if (check.Result)
        {
            Log.Debug("HotUpdate: pass by {0}", key);
            Installed(name, crc);
            yield break;
        }

        var url = failDic.TryGetValue(name, out var failures)
            ? ChangeHttpPath(key, "", failures > 2)
            : ChangeHttpPath(key, crc, false);
        var result = 0;
        byte[]? bytes = null;
        using (var request = UpdateVerifier.LimitToSigned(WebRequest.Get(url), key).Send())
        {
            yield return request;
            if (!UpdateVerifier.Transferred(request))
            {
                ResourceReport.LogAndSend(RecordType.DownLoadNetFileFail, GetErrorInfo(request, "Out Pack Res:"));
                result = 1;
            }
            else if (!PassesChecks(name, key, crc, request)) result = 2;
            else bytes = request.Bytes ?? [];
        }
        if (bytes != null)
        {
            // Written beside the file and renamed over it: a kill leaves the old file or the new one.
            var write = WorkerJob<Exception?>.Start(() => TryWriteOut(key, bytes));
            yield return write;
            if (ReportWrite(key, write.Result ?? write.Error))
            {
                Log.Debug("HotUpdate: installed {0}", key);
                Installed(name, crc);
                yield break;
            }
            result = 3;
        }
        LoadUpdateAssetEnd(name, result);
    }

    private void Installed(string name, string crc)
    {
        serverFileDic.Remove(name);
        sdFileDic[name] = crc;
        LoadUpdateAssetEnd(name, 0);
    }

    /// <summary>
    /// Records a file's result (0 done, else a failure): a failed file is tried again next, up
    /// to four tries, then given up and counted as finished; the file list is saved every
    /// <see cref="FileListSaveEvery"/> files and at the end.
    /// </summary>
    public void LoadUpdateAssetEnd(string name, int result)
    {
        var size = fileSizeDic.GetValueOrDefault(name);
        if (result != 0)
        {
            var count = failDic.GetValueOrDefault(name) + 1;
            failDic[name] = count;
            if (count > MaxUpdateFailures)
            {
                Log.Error($"HotUpdate: {name} failed {count} times; it stays on the server until it is needed");
                updateInfo.CurrCount++;
                updateInfo.CurrSize += size;
            }
            else
            {
                hotUpdateList.Add(name);
            }
        }
        else
        {
            failDic.Remove(name);
            updateInfo.CurrCount++;
            updateInfo.CurrSize += size;
            if (updateInfo.CurrCount % FileListSaveEvery == 0) WriteFileList();
        }
        if (updateInfo.CurrCount < updateInfo.AllCount)
        {
            LoadUpdateWaiting();
            return;
        }
        WriteFileList();
        CheckHotUpdateComplete();
    }

    /// <summary>When every file is finished: the update is over and, when a new version was announced, recorded as installed.</summary>
    public void CheckHotUpdateComplete()
    {
        if (updateInfo.CurrCount < updateInfo.AllCount || !isStartHotUpdate) return;
        isStartHotUpdate = false;
        // The version first: a kill between the two leaves the pack incomplete, which the next launch checks again.
        // So does a file still on the server: marked whole, the pack would never fetch it again.
        var left = _updating?.Count(serverFileDic.ContainsKey) ?? 0;
        if (!string.IsNullOrEmpty(FirstUtil.newVersion) && WriteOutText(FirstResource.VersionName, "version=" + FirstUtil.newVersion) && left == 0)
            WriteOutText(FirstResource.InitPackName, "1");
        Log.Debug("HotUpdate: complete, {0} files, {1} still on the server", updateInfo.CurrCount, left);
    }

    /// <summary>Marks the initial pack incomplete, so the next launch checks the installation again.</summary>
    public void ResetInitPack() => WriteOutText(FirstResource.InitPackName, "0");

    /// <summary>
    /// Writes the data directory's file list from the data-directory table, replacing it whole;
    /// a failure is logged and reported, and the update goes on.
    /// </summary>
    public void WriteFileList()
    {
        var text = new StringBuilder();
        foreach (var (name, crc) in sdFileDic)
        {
            text.Append(PlatformFolder).Append('/').Append(name).Append('\t').Append(crc).Append('\t')
                .Append(fileSizeDic.GetValueOrDefault(name).ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        try
        {
            Util.CreateFileDirectory(Util.OutDir + FirstResource.FileListName);
            AtomicFile.WriteAllBytes(Util.OutDir + FirstResource.FileListName, Encoding.UTF8.GetBytes(text.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("HotUpdate: " + FirstResource.FileListName + " cannot be written: " + e.Message);
            ResourceReport.Send(RecordType.WriteFileError, e.StackTrace ?? e.Message);
        }
    }

    /// <summary>Writes a small text file (ASCII) at the data directory followed by <paramref name="path"/>; false when it could not.</summary>
    public bool WriteOutText(string path, string text)
    {
        try
        {
            if (!SafeResourceName.IsSafe(path)) throw new UnauthorizedAccessException(RefusedPathText);
            AtomicFile.WriteAllBytes(Util.OutDir + path, Encoding.ASCII.GetBytes(text));
            Log.Debug("WriteOutText: {0} ok!", path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ShowDiskFull(e.Message);
            Log.Debug(e.ToString());
            ResourceReport.Send(RecordType.WriteFileError, ":::ExceMessage:" + e.Message + "Write Error:" + path + ":::Stack:" + e.StackTrace);
            return false;
        }
    }

    /// <summary>Defines the bundles whose load progress <see cref="GetCurrProgress"/> counts: the paths' bundles and all their dependencies. Returns how many.</summary>
    public int InitProgressPaths(string[] paths, int type)
    {
        var watched = new List<string>();
        foreach (var path in paths)
        {
            if (!ResourceInfos.TryGetValue(path, out var record)) ResourceInfos[path] = record = new LoadResourceInfo(path, type, false);
            if (!watched.Contains(record.bundleName)) watched.Add(record.bundleName);
            foreach (var dependency in abDepenceInfos?.GetAllDependencies(record.bundleName) ?? [])
            {
                if (!ResourceInfos.ContainsKey(dependency)) ResourceInfos[dependency] = new LoadResourceInfo(dependency, 1, true);
                if (!watched.Contains(dependency)) watched.Add(dependency);
            }
        }
        _allPropgressPaths = watched;
        return watched.Count;
    }

    /// <summary>How many bundles of the set <see cref="InitProgressPaths"/> defined are loaded now (0 before one was defined).</summary>
    public int GetCurrProgress()
    {
        if (_allPropgressPaths == null) return 0;
        var loaded = 0;
        foreach (var name in _allPropgressPaths)
            if (haveLoadDic.ContainsKey(name)) loaded++;
        return loaded;
    }

    /// <summary>The quit step; a running hot update saves what it has fetched, so the next launch knows it.</summary>
    protected override void OnQuit()
    {
        base.OnQuit();
        if (isStartHotUpdate) WriteFileList();
    }
}
