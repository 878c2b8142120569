using Framework.Diag;

namespace Framework.Resources;

/// <summary>
/// The completion of one <see cref="ResourceManager.LoadAsset"/> that went to the loader: finds the caller's
/// callback under its key (gone when <see cref="ResourceManager.ClearLuaCallBack"/> dropped it, which is
/// reported) and answers it. Kept in a pool with its delegate, since every completion is called exactly once;
/// so a load allocates no closure of its own.
/// </summary>
internal sealed class CallerAnswer
{
    private static readonly Stack<CallerAnswer> Pool = new();
    private readonly LoadAssetFinish _invoke;
    private ResourceManager _manager = null!;
    private uint _key;

    private CallerAnswer() => _invoke = Invoke;

    public static LoadAssetFinish For(ResourceManager manager, uint key)
    {
        var answer = Pool.Count > 0 ? Pool.Pop() : new CallerAnswer();
        answer._manager = manager;
        answer._key = key;
        return answer._invoke;
    }

    private void Invoke(object? obj, string path)
    {
        var (manager, key) = (_manager, _key);
        _manager = null!;
        Pool.Push(this);
        if (!manager.AssetsLoadCallback.Remove(key, out var stored))
        {
            ResourceReport.Send(RecordType.EnterGameLog, $"CallBackError==Key:{key} Path:{path}");
            return;
        }
        ResourceManager.Answer(stored, obj, path);
    }
}
