using Framework.Resources;

namespace Framework.Host;

public static partial class LuaCallHostUtil
{
    /// <summary>Defines the bundles whose loads the progress counts (the paths' bundles and their dependencies); returns how many.</summary>
    public static int InitProgressPaths(string[] paths, int type) => Manager.InitProgressPaths(paths, type);

    /// <summary>How many bundles of the set InitProgressPaths defined are loaded now.</summary>
    public static int GetCurrProgress() => Manager.GetCurrProgress();

    /// <summary>Starts the in-game update of the bundles still left on the server, with that many fetches at a time.</summary>
    public static void StartHotUpdate(int workerNum) => Manager.StartHotUpdate(workerNum);

    /// <summary>A copy of the in-game update's counters: files and kilobytes in all and done so far.</summary>
    public static HotUpdateInfo GetHotUpdateInfo()
    {
        var info = ResourceManager.updateInfo;
        return new HotUpdateInfo { AllCount = info.AllCount, CurrCount = info.CurrCount, AllSize = info.AllSize, CurrSize = info.CurrSize };
    }

    /// <summary>Marks the whole pack as not yet fetched, so the next start updates it again.</summary>
    public static void ResetInitPack() => Manager.ResetInitPack();

    /// <summary>Writes a text file into the data directory.</summary>
    public static void WriteOutText(string path, string text) => Manager.WriteOutText(path, text);
}
