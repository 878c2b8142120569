namespace Framework.Resources;

/// <summary>
/// The dependency step's counter: each dependency's answer counts one, whatever it brought; the last hands
/// the requesting record with its callback to the loading list. Pooled with its delegate, so a bundle with
/// dependencies allocates no closure per request.
/// </summary>
internal sealed class DependencyCounter
{
    private static readonly Stack<DependencyCounter> Pool = new();
    private readonly LoadAssetFinish _invoke;
    private ResourceManager _manager = null!;
    private LoadResourceInfo _record = null!;
    private LoadAssetFinish? _callback;
    private int _done;
    private int _all;

    private DependencyCounter() => _invoke = Arrive;

    public static LoadAssetFinish For(ResourceManager manager, LoadResourceInfo record, LoadAssetFinish? callback, int all)
    {
        var counter = Pool.Count > 0 ? Pool.Pop() : new DependencyCounter();
        (counter._manager, counter._record, counter._callback, counter._done, counter._all) = (manager, record, callback, 0, all);
        return counter._invoke;
    }

    private void Arrive(object? obj, string path)
    {
        if (++_done < _all) return;
        var (manager, record, callback) = (_manager, _record, _callback);
        (_manager, _record, _callback) = (null!, null!, null);
        Pool.Push(this);
        manager.AddPathToLoadingList(record, callback, false);
    }
}
