using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Templates;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Engine.Web;
using Framework.Platform;
using Framework.Resources;

namespace Framework.Host;

/// <summary>
/// The host functions made for scripts: loads and fetches forwarded to the
/// resource manager, a few engine queries that are awkward from Lua, and the
/// way out of the application. Split by concern: <c>.HotUpdate</c>, <c>.Android</c>, <c>.Physics</c>.
/// </summary>
[ScriptVisible]
public static partial class LuaCallHostUtil
{
    private static ResourceManager Manager => ResourceManager.Instance
        ?? throw new InvalidOperationException("the resource manager is not running");

    /// <summary>Loads several paths with one type; an empty or missing list answers at once with two empty values.</summary>
    public static void LoadMultAssets(string[]? paths, LoadAssetFinish? backAction, int sourceType, bool returnBackPer)
    {
        if (paths == null || paths.Length == 0)
        {
            backAction?.Invoke(null, "");
            return;
        }
        Manager.LoadMultAssets(paths, backAction, sourceType, returnBackPer);
    }

    /// <summary>Loads one path (with its dependencies) and answers once, with an empty object on failure.</summary>
    public static void LoadAsset(string path, LoadAssetFinish? backAction, int type) => Manager.LoadAsset(path, backAction, type);

    /// <summary>Whether the catalogue knows the path.</summary>
    public static bool ContainAsset(string path) => ResourceManager.ContainAsset(path);

    /// <summary>Fetches a key file from the update host (or its backup host) and answers once.</summary>
    public static void LoadKeyFile(string path, int loadType, bool isBakHost, LoadAssetFinish? callback) =>
        Manager.LoadKeyFile(path, loadType, isBakHost, callback);

    /// <summary>Fetches a URL as text, bytes, picture or bundle and answers once; failures are logged.</summary>
    public static void LoadHttpAsset(string path, int loadType, LoadAssetFinish? callback) => Manager.LoadHttpAsset(path, loadType, callback);

    /// <summary>Fetches a URL like <see cref="LoadHttpAsset"/> without logging its failure.</summary>
    public static void LoadHttpAssetNotLog(string path, int loadType, LoadAssetFinish? callback) =>
        Manager.LoadHttpAssetNotLog(path, loadType, callback);

    /// <summary>Fetches a URL through the engine's web request, logging its failure.</summary>
    public static void LoadHttpAssetByWWW(string path, int loadType, LoadAssetFinish? callback) =>
        Manager.LoadHttpAssetByWWW(path, loadType, callback);

    /// <summary>Answers with the local file path of a sound bank, fetching it first when needed.</summary>
    public static void GetBankPath(string path, Action<string>? callback) => Manager.GetBankPath(path, callback);

    /// <summary>Drops the cached asset of a path without unloading its bundle.</summary>
    public static void RemoveAsset(string path) => Manager.RemoveAsset(path);

    /// <summary>Counts one use of the path's bundle down and unloads it when unused.</summary>
    public static void UnloadAsset(string path) => Manager.UnloadAsset(path);

    /// <summary>Unloads the path's bundle at once, whatever its use count.</summary>
    public static void UnloadAsset1(string path) => Manager.UnloadAsset1(path);

    /// <summary>Posts a form to a URL and answers once with the response text (empty on failure).</summary>
    public static void FormPost(string url, WebForm form, Action<string>? callback) => Manager.FormPost(url, form, callback);

    /// <summary>The loaded object template of a path, or nil (the miss is reported).</summary>
    public static ObjectTemplate? GetGO(string Path) => Manager.LoadExistsAsset<ObjectTemplate>(Path);

    /// <summary>The loaded texture of a path, or nil (the miss is reported).</summary>
    public static Texture? GetTexture2D(string path) => Manager.LoadExistsAsset<Texture>(path);

    /// <summary>The loaded texture of a path, or nil (the miss is reported).</summary>
    public static Texture? GetTexture(string path) => Manager.LoadExistsAsset<Texture>(path);

    /// <summary>The loaded material of a path, or nil (the miss is reported).</summary>
    public static Material? GetMaterial(string path) => Manager.LoadExistsAsset<Material>(path);

    /// <summary>The number of bundle loads in flight.</summary>
    public static int CurrDownNum() => ResourceManager.currentLoadNum;

    /// <summary>Loads an atlas ahead of use and answers once.</summary>
    public static void PreloadAtlas(string atlasName, LoadAssetFinish? backAction) => AtlasUtil.PreloadAtlas(atlasName, backAction);

    /// <summary>The element at an index of a list of 3-vectors.</summary>
    public static Vector3 GetValue(List<Vector3> list, int index) => list[index];

    /// <summary>Sets the layer of an object and of all its descendants, depth first.</summary>
    public static void SetLayer(SceneObject go, int layer)
    {
        go.Layer = layer;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).SceneObject, layer);
    }

    /// <summary>Sets the layer of a transform's object and of all its descendants, depth first.</summary>
    public static void SetLayer(Transform t, int layer) => SetLayer(t.SceneObject, layer);

    /// <summary>The first toggle of the group that is on, or nil.</summary>
    public static UIToggle? GetCurrToggle(UIToggleGroup group) => group.ActiveToggles.FirstOrDefault();

    /// <summary>The object's UI rectangle.</summary>
    public static UIRect? GetUIRect(SceneObject go) => go.GetComponent<UIRect>();

    /// <summary>Everything the UI raycast hits at the pointer's position, through the current event system.</summary>
    public static List<UIRaycastHit> UIRaycastAll()
    {
        var results = new List<UIRaycastHit>();
        if (UIEventSystem.Current == null) return results;
        var position = Pointer.Position;
        UIRaycaster.RaycastAll(new Vector2(position.X, position.Y), results);
        return results;
    }

    /// <summary>The object's component of a type, added first if it has none; nil for no object.</summary>
    public static Component? AddMissingComponent(SceneObject? go, Type type) =>
        go == null ? null : go.GetComponent(type) ?? go.AddComponent(type);

    /// <summary>Ends the application's own process at once; if that fails, asks the engine to quit.</summary>
    public static void ExitApp()
    {
        try
        {
            KillProcess();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            Application.Quit();
        }
    }

    /// <summary>How <see cref="ExitApp"/> ends the process (tests put a stand-in here).</summary>
    internal static Action KillProcess { get; set; } = static () => Process.GetCurrentProcess().Kill();
}
