using System.Text;
using Engine.Bundles;
using Framework.Diag;

namespace Framework.Resources;

public sealed partial class ResourceManager
{
    public const string TestScenePath = "Scenes/Scene998";

    /// <summary>
    /// Loads several paths with one type. The caller gets, with <paramref name="returnBackPer"/>,
    /// one call per item as items complete, and then one final call with two empty
    /// values; without it, only the final call. An empty list never answers.
    /// </summary>
    public void LoadMultAssets(IReadOnlyList<string> paths, LoadAssetFinish? backAction, int sourceType, bool returnBackPer)
    {
        var done = 0;
        var all = paths.Count;
        var key = OnlyKey;
        AssetsLoadCallback[key] = backAction;
        foreach (var path in paths)
        {
            LoadAsset(path, (obj, p) =>
            {
                done++;
                if (returnBackPer && AssetsLoadCallback.TryGetValue(key, out var each)) Answer(each, obj, p);
                if (done >= all && AssetsLoadCallback.Remove(key, out var final)) Answer(final, null, "");
            }, sourceType);
        }
    }

    /// <summary>What the cache holds for a path, as a <typeparamref name="T"/>; null when nothing is there.</summary>
    public T? LoadExistsAsset<T>(string path, bool showError = true) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (!ResourceInfos.TryGetValue(path, out var record))
        {
            if (showError) ResourceReport.LogAndSend(RecordType.AssetNotExist, "找不到路径：" + path);
            return null;
        }
        if (!haveLoadDic.TryGetValue(record.bundleName, out var cached))
        {
            if (showError) ResourceReport.LogAndSend(RecordType.AssetNotExist, $"找不到资源：请求路径：{path} ====ab路径：{record.bundleName}");
            return null;
        }
        if (Visible(cached) is T found) return found;
        return cached is Bundle { IsClosed: false } bundle
            ? TakeAsset(bundle, Path.GetFileNameWithoutExtension(record.orialPath), record.orialPath) as T
            : null;
    }

    /// <summary>Puts an object loaded elsewhere into the cache under the path's bundle name.</summary>
    public void MualAddAsset(string path, object o, int sourceType)
    {
        if (!ResourceInfos.TryGetValue(path, out var record))
        {
            record = new LoadResourceInfo(path, sourceType, false);
            ResourceInfos[path] = record;
        }
        haveLoadDic[record.bundleName] = o;
    }

    /// <summary>Forgets a path's record and cache entry without unloading anything.</summary>
    public void RemoveAsset(string path)
    {
        if (!ResourceInfos.Remove(path, out var record)) return;
        haveLoadDic.Remove(record.bundleName);
    }

    /// <summary>Releases one use; when none is left, unloads the bundle and releases its dependencies for it.</summary>
    public void UnloadAsset(string path)
    {
        if (!ResourceInfos.TryGetValue(path, out var record) || !haveLoadDic.ContainsKey(record.bundleName)) return;
        if (resUseNum.TryGetValue(record.bundleName, out var uses))
        {
            uses--;
            resUseNum[record.bundleName] = Math.Max(uses, 0);
            if (uses > 0) return;
        }
        if (abDepenceInfos != null)
            foreach (var dependency in abDepenceInfos.GetAllDependencies(record.bundleName))
                if (ResourceInfos.TryGetValue(dependency, out var depRecord)) Release(depRecord.bundleName, record.bundleName);
        Release(record.bundleName, record.bundleName);
    }

    // Shader bundles stay for the whole run; a dependency goes only when its last parent let go.
    private void Release(string bundleName, string parent)
    {
        if (!haveLoadDic.TryGetValue(bundleName, out var cached) || bundleName.Contains("shader", StringComparison.Ordinal)) return;
        if (depenceDic.TryGetValue(bundleName, out var parents))
        {
            parents.Remove(parent);
            if (parents.Count > 0) return;
        }
        if (cached is Bundle bundle) bundle.Close(true);
        haveLoadDic.Remove(bundleName);
    }

    /// <summary>Unloads at once, ignoring use counts and dependencies.</summary>
    public void UnloadAsset1(string path)
    {
        if (!ResourceInfos.TryGetValue(path, out var record) || !haveLoadDic.TryGetValue(record.bundleName, out var cached)) return;
        if (depenceDic.TryGetValue(record.bundleName, out var parents) && parents.Count == 1) parents.Clear();
        if (cached is Bundle bundle) bundle.Close(true);
        haveLoadDic.Remove(record.bundleName);
    }

    /// <summary>Drops every caller callback of loads in progress: those loads still finish and fill the cache, and call no one.</summary>
    public void ClearLuaCallBack() => AssetsLoadCallback.Clear();

    /// <summary>A diagnostic dump of the loader's state around the test scene's record.</summary>
    public string TestScene98()
    {
        const string separator = "===========================";
        var text = new StringBuilder();
        if (ResourceInfos.TryGetValue(TestScenePath, out var record))
        {
            text.Append("haveLoadDic ").Append(haveLoadDic.ContainsKey(record.bundleName) ? "true" : "false").Append('\n');
            text.Append("loadingDic ").Append(loadingDic.ContainsKey(record.bundleName) ? "true" : "false").Append('\n');
            text.Append("LoadWaitingDic ").Append(LoadWaitingDic.ContainsKey(record.orialPath) ? "true" : "false").Append('\n');
            if (abDepenceInfos != null) text.Append("dependences:").Append(abDepenceInfos.GetAllDependencies(record.bundleName).Count).Append('\n');
        }
        else
        {
            text.Append("noResourceInfos").Append('\n');
        }
        text.Append($"LoadWaitingList:{LoadWaitingList.Count} == currentLoadNum:{currentLoadNum} === MaxLoadWwwNum:{MaxLoadWwwNum} ===Loading:{loadingDic.Count}").Append('\n');
        text.Append(separator).Append('\n');
        foreach (var name in haveLoadDic.Keys) text.Append(name).Append('\n');
        text.Append(separator).Append('\n');
        foreach (var name in loadingDic.Keys) text.Append(name).Append('\n');
        text.Append(separator).Append('\n');
        foreach (var path in LoadWaitingList) text.Append(path).Append('\n');
        text.Append(separator).Append('\n');
        return text.ToString();
    }
}
