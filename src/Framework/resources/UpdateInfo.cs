namespace Framework.Resources;

/// <summary>The in-game update's counters: files and kilobytes to fetch in all, and fetched so far.</summary>
public sealed class UpdateInfo
{
    public int AllCount;
    public int CurrCount;
    public int AllSize;
    public int CurrSize;

    public void Reset() => AllCount = CurrCount = AllSize = CurrSize = 0;
}
