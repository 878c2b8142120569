using Framework.Platform;

namespace Framework.Resources;

/// <summary>
/// The in-game update's counters, which the scripts show as progress: files and
/// kilobytes (as the file lists give them) to fetch in all, and finished so far
/// (fetched, found already in place, or given up).
/// </summary>
[ScriptVisible]
public sealed class HotUpdateInfo
{
    public int AllCount;
    public int CurrCount;
    public int AllSize;
    public int CurrSize;

    public void Reset() => AllCount = CurrCount = AllSize = CurrSize = 0;
}
