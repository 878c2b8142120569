using Engine.Assets;
using Engine.Core;
using Framework.Diag;
using Framework.Host;

namespace Framework.Resources;

/// <summary>
/// The resource manager: knows where every bundle lives and loads them.
/// This first form serves boot only: the script archive comes from a folder of
/// ".lua" files (<see cref="ScriptFolder"/>), and boot is called back on the
/// next frame. Bundle loading, the catalogue and the archive bundles arrive
/// with the resource catalogue.
/// </summary>
public sealed class ResourceManager : SingletonSpawningComponent<ResourceManager>
{
    private Action? _initCallBack;

    /// <summary>A folder whose ".lua" files replace the script archive (the development switch).</summary>
    public static string? ScriptFolder { get; set; }

    public Dictionary<string, string> appFileDic = new();
    public Dictionary<string, string> sdFileDic = new();
    public Dictionary<string, string> serverFileDic = new();

    /// <summary>
    /// Takes the launcher's package, data-directory and server file lists and
    /// the boot callback, and starts loading the script archive. The callback
    /// runs once, when the archive is ready.
    /// </summary>
    public void InitFileDic(Dictionary<string, string> appDic, Dictionary<string, string> sdDic,
        Dictionary<string, string> serDic, Action callBack)
    {
        appFileDic = new Dictionary<string, string>(appDic);
        sdFileDic = new Dictionary<string, string>(sdDic);
        serverFileDic = new Dictionary<string, string>(serDic);
        _initCallBack = callBack;
        StartRoutine(LoadScripts());
    }

    private System.Collections.IEnumerator LoadScripts()
    {
        if (ScriptFolder == null)
        {
            Log.Error("ResourceManager: no script archive is available (no script folder given); the game cannot start");
            yield break;
        }
        var count = LoadScriptFolder(ScriptFolder);
        Log.Debug("ResourceManager: {0} scripts from {1}", count, ScriptFolder);
        yield return null;
        var callBack = _initCallBack;
        _initCallBack = null;
        callBack?.Invoke();
    }

    /// <summary>Fills the script archive from a folder: the module name is the path below it without ".lua", "/" kept.</summary>
    public static int LoadScriptFolder(string folder)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Script folder {root} does not exist.");
        var count = 0;
        foreach (var file in Directory.EnumerateFiles(root, "*.lua", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            var name = relative[..^".lua".Length];
            MainLua.LuaDic[name] = new TextAsset(name, File.ReadAllBytes(file));
            count++;
        }
        return count;
    }

    /// <summary>Drops every pending script callback, so loads that finish later call nothing.</summary>
    public void ClearLuaCallBack()
    {
        // No script load can be pending before bundle loading exists; the catalogue fills this in.
    }
}
