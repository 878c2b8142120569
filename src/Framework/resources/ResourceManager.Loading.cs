using System.Collections;
using Engine.Bundles;
using Engine.Web;
using Framework.Diag;

namespace Framework.Resources;

public sealed partial class ResourceManager
{
    /// <summary>
    /// Loads one path: from the cache at once, else its dependencies first and
    /// then the bundle, at most five loads in flight. <paramref name="backAction"/>
    /// (may be null) is called exactly once with the object (null on failure),
    /// possibly before this returns.
    /// </summary>
    public void LoadAsset(string path, LoadAssetFinish? backAction, int type = 0)
    {
        if (string.IsNullOrEmpty(path))
        {
            Answer(backAction, null, path ?? "");
            return;
        }
        if (!ResourceInfos.TryGetValue(path, out var record))
        {
            record = new LoadResourceInfo(path, type, false);
            ResourceInfos[path] = record;
        }
        if (record.loadPath.Length == 0)
        {
            Answer(backAction, null, path);
            return;
        }
        if (haveLoadDic.TryGetValue(record.bundleName, out var cached))
        {
            if (backAction == null) return;
            CountUse(record.bundleName);
            Answer(backAction, AnswerFromCache(cached, record, type), record.orialPath);
            return;
        }
        var key = OnlyKey;
        AssetsLoadCallback[key] = backAction;
        DellDepenceAssent(record, CallerAnswer.For(this, key));
    }

    // An open bundle asked for with type 0 gives the asset named after the path.
    private static object? AnswerFromCache(object cached, LoadResourceInfo record, int type)
    {
        if (cached is Bundle { IsClosed: false, IsScene: false } bundle && type == 0)
            return TakeAsset(bundle, Path.GetFileNameWithoutExtension(record.orialPath), record.orialPath);
        return cached;
    }

    /// <summary>The dependency step: every dependency goes to the loading list first; the bundle follows when all have answered.</summary>
    internal void DellDepenceAssent(LoadResourceInfo record, LoadAssetFinish? callback)
    {
        if (string.IsNullOrEmpty(record.orialPath))
        {
            Answer(callback, null, record.orialPath);
            Log.Debug("path.orialPath is nullOrEmpty");
            return;
        }
        if (callback != null) CountUse(record.bundleName);
        if (haveLoadDic.TryGetValue(record.bundleName, out var cached))
        {
            Answer(callback, cached, record.orialPath);
            return;
        }
        if (loadingDic.ContainsKey(record.bundleName) || LoadWaitingDic.ContainsKey(record.orialPath))
        {
            AddPathToLoadingList(record, callback, false);
            return;
        }
        var dependencies = abDepenceInfos?.GetAllDependencies(record.bundleName) ?? [];
        if (dependencies.Count == 0)
        {
            AddPathToLoadingList(record, callback, false);
            return;
        }
        var counter = DependencyCounter.For(this, record, callback, dependencies.Count);
        foreach (var dependency in dependencies)
        {
            if (!ResourceInfos.TryGetValue(dependency, out var depRecord))
            {
                depRecord = new LoadResourceInfo(dependency, 1, true);
                ResourceInfos[dependency] = depRecord;
            }
            if (!depenceDic.TryGetValue(dependency, out var parents)) depenceDic[dependency] = parents = new HashSet<string>(StringComparer.Ordinal);
            parents.Add(record.bundleName);
            AddPathToLoadingList(depRecord, counter, false);
        }
    }

    /// <summary>The loading list: answer, join, start (below the limit) or queue.</summary>
    internal void AddPathToLoadingList(LoadResourceInfo record, LoadAssetFinish? callback, bool isLoadWait)
    {
        if (record.loadPath.Length == 0)
        {
            Answer(callback, null, record.orialPath);
        }
        else if (haveLoadDic.TryGetValue(record.bundleName, out var cached))
        {
            Answer(callback, cached, record.orialPath);
        }
        else if (loadingDic.TryGetValue(record.bundleName, out var loading))
        {
            if (callback != null) loadingDic[record.bundleName] = loading + callback;
        }
        else if (LoadWaitingDic.TryGetValue(record.orialPath, out var waiting))
        {
            if (callback != null) LoadWaitingDic[record.orialPath] = waiting + callback;
        }
        else if (currentLoadNum < MaxLoadWwwNum)
        {
            currentLoadNum++;
            loadingDic[record.bundleName] = callback;
            StartRoutine(record.needCRC.Length == 0 ? LoadAB(record) : LoadWebAB(record));
            return;
        }
        else
        {
            LoadWaitingDic[record.orialPath] = callback;
            LoadWaitingList.Enqueue(record.orialPath);
            return;
        }
        if (isLoadWait) LoadWaiting();
    }

    /// <summary>Starts the next queued path when a slot is free; one answered at once lets the next one try.</summary>
    internal void LoadWaiting()
    {
        if (LoadWaitingList.Count == 0 || currentLoadNum > MaxLoadWwwNum - 1) return;
        var path = LoadWaitingList.Dequeue();
        LoadWaitingDic.Remove(path, out var callback);
        if (ResourceInfos.TryGetValue(path, out var record))
        {
            AddPathToLoadingList(record, callback, true);
            return;
        }
        // The record was dropped (RemoveAsset) while it waited: its callers still get their one answer.
        Answer(callback, null, path);
        LoadWaiting();
    }

    /// <summary>The local load: opens the bundle from the data directory or the package.</summary>
    private IEnumerator LoadAB(LoadResourceInfo record)
    {
        object? value = null;
        BundleOpening? opening = null;
        if (!record.isLocal)
        {
            // One read of the installed file serves both its check and its opening.
            if (OpenInstalled(record) is var (installed, judgement))
            {
                yield return installed;
                if (IsInstalledWhole(record, installed, judgement)) opening = installed;
            }
            if (opening == null && !UsePackageCopy(record))
            {
                LoadFinishHandler(record, null);
                yield break;
            }
        }
        if (opening == null && PackageIsScrambled)
        {
            using var request = WebRequest.Get(record.loadPath).Send();
            yield return request;
            if (!request.Succeeded)
                ResourceReport.LogAndSend(RecordType.LoadLocalFileFail, $"Error Path:{record.loadPath}||Error Msg:{request.Error}");
            else if (OpenScrambled(request.Bytes!, record.loadPath, out var error) is { } bundle) value = ParseAb(bundle, record);
            else ResourceReport.LogAndSend(RecordType.LoadLocalFileFail, $"Error Path:{record.orialPath}||Error Msg:{error}");
        }
        else
        {
            if (opening == null)
            {
                opening = Bundle.OpenFileAsync(record.loadPath, null, AssetTakenAhead(record));
                yield return opening;
            }
            if (opening.Bundle != null) value = ParseAb(opening.Bundle, record);
            else ResourceReport.LogAndSend(RecordType.LoadLocalFileFail, $"Error Path:{record.orialPath}||Error Msg:{opening.Error}");
        }
        LoadFinishHandler(record, value);
    }

    /// <summary>
    /// Keeps what a load gives: the named asset for a type-0 record (the bundle is then
    /// closed), else the open bundle; a scene bundle is always kept whole.
    /// </summary>
    private object? ParseAb(Bundle bundle, LoadResourceInfo record)
    {
        object? asset = null;
        var takeAsset = !bundle.IsScene && record.type == 0;
        if (takeAsset)
        {
            asset = TakeAsset(bundle, record.name, record.orialPath);
            if (asset == null && bundle.Contains(record.name))
            {
                // Present but undecodable: nothing usable came of this load.
                bundle.Close(true);
                return null;
            }
        }
        object value = asset ?? bundle;
        haveLoadDic.TryAdd(record.bundleName, value);
        if (takeAsset) bundle.Close(false);
        return value;
    }

    // A type-0 load takes the named asset out first: the opening's worker decodes it already.
    private static string? AssetTakenAhead(LoadResourceInfo record) => record.type == 0 ? record.name : null;

    private static object? TakeAsset(Bundle bundle, string name, string path)
    {
        try
        {
            return bundle.LoadAsset(name);
        }
        catch (InvalidDataException e)
        {
            ResourceReport.LogAndSend(RecordType.LoadLocalFileFail, $"Error Path:{path}||Error Msg:{e.Message}");
            return null;
        }
    }

    /// <summary>Ends a load: frees its slot, answers everyone waiting for it, lets the queue move.</summary>
    private void LoadFinishHandler(LoadResourceInfo record, object? obj)
    {
        currentLoadNum--;
        if (loadingDic.Remove(record.bundleName, out var callback)) Answer(callback, obj, record.orialPath);
        LoadWaiting();
    }

    private void CountUse(string bundleName) => resUseNum[bundleName] = resUseNum.GetValueOrDefault(bundleName) + 1;
}
