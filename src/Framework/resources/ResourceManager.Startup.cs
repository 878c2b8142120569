/*
 * Brings the resource manager from nothing to ready through two routines that meet at one gate.
 * InitResourceInfo reads settings, rename table and dependency manifest one after another, then
 * starts the common preload, which sets loadCommon. InitLuaFile fills MainLua.LuaDic from two
 * archive bundles or from a folder, and loadLua counts what has been parsed. Whichever side
 * finishes last gets through CheckInitComlete, which calls InitInfoBackAction. Failures in
 * settings, rename table or manifest are reported and start-up goes on, whereas a script archive
 * failure raises ScriptArchiveFailed and leaves the gate shut.
 */
using System.Collections;
using Engine.Assets;
using Engine.Bundles;
using Engine.Web;
using Framework.Diag;
using Framework.Host;
using UpdateWork;

namespace Framework.Resources;

public sealed partial class ResourceManager
{
    public const string LaunchConfigName = "gameDefine.txt";
    public const string RenameTableName = "key.txt";
    public const string FontPrefabPath = "Prefab/UI/Common/FontPrefab";
    public const string GrayShaderPath = "shader/ui/ui-default-gray.ab";

    /// <summary>The settings-and-manifest routine: game settings, rename table, dependency manifest, then the common resources.</summary>
    private IEnumerator InitResourceInfo()
    {
        FirstUtil.AddStepLog("113,InitResourceInfo1");
        var configUrl = GetPath(LaunchConfigName, out var configIsLocal);
        using (var request = WebRequest.Get(configUrl).Send())
        {
            yield return request;
            // Only the package's copy is scrambled, so a copy from elsewhere is taken as plain
            // text even when PackageIsScrambled is true.
            if (!request.Succeeded) ReportRequestFailure(request, configUrl);
            else ApplyGameSettings(configIsLocal && PackageIsScrambled ? Unscramble(request.Bytes) : request.Text);
        }

        FirstUtil.AddStepLog("114,InitResourceInfo2");
        if (PackageIsScrambled)
        {
            var keyUrl = GetPath(RenameTableName, out var keyIsLocal);
            using var request = WebRequest.Get(keyUrl).Send();
            yield return request;
            if (!request.Succeeded) ReportRequestFailure(request, keyUrl);
            // Only the package's rename table applies; a data-directory copy is read and left unused.
            else if (keyIsLocal) ReadRenameTable(Unscramble(request.Bytes));
        }

        Log.Debug($"ResourceManager: package platform root {Util.GetPackagePathForBundles()}, platform folder {PlatformFolder}");
        // A copy listed in sdFileDic wins over the package's. It is opened straight from disk; a
        // scrambled package copy has to be fetched whole into memory first, because OpenScrambled
        // decodes a byte array.
        var manifestInData = sdFileDic.ContainsKey(PlatformFolder);
        var manifestPath = manifestInData ? DataPathOf(PlatformFolder) : Util.GetPackagePathForBundles() + PlatformFolder;
        Bundle? manifestBundle = null;
        var error = "";
        if (!manifestInData && PackageIsScrambled)
        {
            using var request = WebRequest.Get(manifestPath).Send();
            yield return request;
            if (!request.Succeeded) error = request.Error;
            else manifestBundle = OpenScrambled(request.Bytes!, manifestPath, out error);
        }
        else
        {
            var opening = Bundle.OpenFileAsync(manifestPath);
            yield return opening;
            manifestBundle = opening.Bundle;
            error = opening.Error;
        }
        if (manifestBundle != null) TakeManifest(manifestBundle, manifestPath);
        else ResourceReport.LogAndSend(RecordType.LoadLocalFileFail, $"Error Path:{manifestPath}||Error Msg:{error}");

        FirstUtil.AddStepLog("115,InitResourceInfo3");
        // Runs even when the manifest failed, since otherwise loadCommon would stay false and boot
        // would never be called back. It has to follow the manifest step: DellDepenceAssent looks
        // dependencies up in abDepenceInfos and treats a null manifest as "no dependencies".
        CommonFirstLoad();
    }

    /// <summary>
    /// Fills abDepenceInfos only while it is null, so a manifest already held is kept. On a missing
    /// or undecodable asset the field stays null. The bundle is closed on each of these paths, with
    /// false because the manifest taken from it stays in use.
    /// </summary>
    private void TakeManifest(Bundle bundle, string path)
    {
        if (abDepenceInfos == null)
        {
            try
            {
                abDepenceInfos = bundle.LoadAsset<BundleManifest>(BundleManifest.AssetName);
                if (abDepenceInfos == null)
                    ResourceReport.LogAndSend(RecordType.LoadLocalFileFail, $"Error Path:{path}||Error Msg:no asset {BundleManifest.AssetName} in it");
            }
            catch (InvalidDataException e)
            {
                ResourceReport.LogAndSend(RecordType.LoadLocalFileFail, $"Error Path:{path}||Error Msg:{e.Message}");
            }
        }
        bundle.Close(false);
        Log.Debug("finish Manifest");
    }

    /// <summary>
    /// The caught exceptions end here so that InitResourceInfo still reaches the manifest and the
    /// common preload.
    /// </summary>
    private static void ApplyGameSettings(string text)
    {
        try
        {
            GameDefine.Init(text);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or OverflowException)
        {
            // A settings file the reader cannot take is skipped like one that cannot be read.
            ResourceReport.LogAndSend(RecordType.LoadLocalFileFail, $"Error Path:{LaunchConfigName}||Error Msg:{e.Message}");
        }
    }

    /// <summary>
    /// Each line needs exactly two tab-separated fields with a non-empty first one: "a.ab", tab,
    /// "x1" stores x1 under a.ab. Lines of any other shape are skipped, and a repeated first field
    /// keeps the last value.
    /// </summary>
    private static void ReadRenameTable(string text)
    {
        foreach (var line in Util.ReadAllLines(text))
        {
            var fields = line.Split('\t');
            if (fields.Length == 2 && fields[0].Length > 0) ResReplaceDic[fields[0]] = fields[1];
        }
    }

    private static string Unscramble(byte[]? bytes) => bytes == null ? "" : FirstUtil.GetSimpleXorString(bytes);

    private static void ReportRequestFailure(WebRequest request, string url) =>
        ResourceReport.LogAndSend(RecordType.LoadLocalFileFail, $"Error Path:{url}||Error Msg:{request.Error}");

    /// <summary>Preloads the font table and the gray shader as whole bundles; then start-up may finish.</summary>
    public void CommonFirstLoad()
    {
        Log.Debug("CommonFirstLoad");
        // The callback ignores its arguments, so a resource that failed to load still counts as
        // answered and does not hold boot back.
        LoadMultAssets([FontPrefabPath, GrayShaderPath], (_, _) =>
        {
            FirstUtil.AddStepLog("116,CommonFirstLoad");
            loadCommon = true;
            CheckInitComlete();
        }, 1, false);
    }

    /// <summary>The script routine: fetches both archive bundles at once, or takes the development folder instead.</summary>
    private IEnumerator InitLuaFile()
    {
        if (ScriptFolder != null)
        {
            LoadScriptsFromFolder(ScriptFolder);
            yield break;
        }
        // Nothing is yielded in this loop, so the second fetch starts without waiting for the
        // first, and ParseLua must cope with either order of arrival.
        foreach (var path in ScriptBundlePaths())
        {
            var record = new LoadResourceInfo(path, 0, false);
            // A data-directory path is a plain file path and needs the scheme to be fetched as a
            // URL; a package path is passed on unchanged.
            var url = sdFileDic.ContainsKey(record.bundleName) ? "file://" + record.loadPath : record.loadPath;
            // A result that is not a byte array becomes null, which ParseLua handles as a failed
            // archive.
            LoadHttpAsset(url, 2, (o, p) => ParseLua(o as byte[], p));
        }
    }

    private void LoadScriptsFromFolder(string folder)
    {
        try
        {
            var count = LoadScriptFolder(folder);
            Log.Debug($"ResourceManager: {count} scripts from the folder {folder} replace the script archive");
            // Stands for both archive bundles at once, because CheckInitComlete wants a count
            // above 1.
            loadLua = 2;
            CheckInitComlete();
        }
        catch (IOException e)
        {
            FirstUtil.AddStepLog("1171,ParseLuaError" + folder);
            Log.Error($"ResourceManager: the script folder cannot be read ({e.Message}); the game cannot start");
            ScriptArchiveFailed?.Invoke(folder);
        }
    }

    /// <summary>
    /// Must give as many paths as loadLua has to reach, which is two. With IsMutLang set and
    /// CurrLang "en" the first is "lua/en/lua_main".
    /// </summary>
    private static string[] ScriptBundlePaths() => FirstUtil.IsMutLang
        ? [string.Format("lua/{0}/lua_main", FirstUtil.CurrLang), string.Format("lua/{0}/lua_config", FirstUtil.CurrLang)]
        : ["lua/lua_main", "lua/lua_config"];

    /// <summary>Completion of a script bundle fetch: unmask, open, put every script into the archive.</summary>
    public void ParseLua(byte[]? o, string path)
    {
        Bundle? bundle = null;
        if (o is { Length: > 0 })
        {
            FirstUtil.AddStepLog("117,ParseLua" + path);
            // Unmasks in place, so the caller's array is changed and must not be handed in again.
            Util._MaskData(o);
            try
            {
                bundle = Bundle.FromBytes(o, path);
            }
            catch (InvalidDataException e)
            {
                ResourceReport.LogAndSend(RecordType.LoadLocalFileFail, $"Error Path:{path}||Error Msg:{e.Message}");
            }
        }
        // Reached for null, empty or damaged bytes alike. Returning before loadLua++ keeps the
        // count below 2, so the boot callback is not made.
        if (bundle == null)
        {
            FirstUtil.AddStepLog("1171,ParseLuaError" + path);
            Log.Error($"ResourceManager: script archive {path} is missing or damaged; the game cannot start");
            ScriptArchiveFailed?.Invoke(path);
            return;
        }
        // A script whose name is already in LuaDic replaces the earlier one.
        foreach (var script in bundle.LoadAllAssets<TextAsset>()) MainLua.LuaDic[script.Name] = script;
        bundle.Close(false);

        loadLua++;
        if (loadLua > 1)
        {
            ResourceInfos.Remove("lua/lua_main");
            ResourceInfos.Remove("lua/lua_config");
            if (FirstUtil.IsMutLang)
            {
                ResourceInfos.Remove(string.Format("lua/{0}/lua_main", FirstUtil.CurrLang));
                ResourceInfos.Remove(string.Format("lua/{0}/lua_config", FirstUtil.CurrLang));
            }
        }
        CheckInitComlete();
    }

    /// <summary>Calls boot back, once, when both script bundles are parsed and the common resources have answered.</summary>
    public void CheckInitComlete()
    {
        FirstUtil.AddStepLog($"loadLua:{loadLua} == loadCommon:{loadCommon}");
        if (loadLua <= 1 || !loadCommon || InitInfoBackAction == null) return;
        var callBack = InitInfoBackAction;
        // Cleared before the call, so a further or nested CheckInitComlete stops at the null test
        // and boot is called once.
        InitInfoBackAction = null;
        callBack();
    }

    /// <summary>
    /// Decodes the given array in place, then opens it; LoadAB uses it too for scrambled package
    /// bundles. Null comes back only together with the reader's message in error, and error is
    /// empty on success.
    /// </summary>
    private static Bundle? OpenScrambled(byte[] bytes, string source, out string error)
    {
        FirstUtil.SimpleXor(bytes, FirstUtil.XorKey);
        try
        {
            error = "";
            return Bundle.FromBytes(bytes, source);
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return null;
        }
    }
}
