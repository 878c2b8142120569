using Engine.Core;
using Engine.Web;

namespace Engine.Bundles;

/// <summary>
/// A bundle file being opened on a worker thread. Done on a later frame step,
/// with either <see cref="Bundle"/> or <see cref="Error"/> set; a routine can yield it.
/// </summary>
public sealed class BundleOpening : IPending
{
    private volatile bool _done;

    private readonly Func<byte[], string>? _accept;

    private BundleOpening(string location, Func<byte[], string>? accept)
    {
        Location = location;
        _accept = accept;
    }

    public string Location { get; }

    public bool IsDone => _done;

    /// <summary>The open bundle; null until done and when opening failed.</summary>
    public Bundle? Bundle { get; private set; }

    /// <summary>Why the bundle could not be opened; empty on success.</summary>
    public string Error { get; private set; } = "";

    internal static BundleOpening Start(string location, Func<byte[], string>? accept)
    {
        var opening = new BundleOpening(location, accept);
        BackgroundWork.Started();
        ThreadPool.UnsafeQueueUserWorkItem(static o => o.Open(), opening, preferLocal: false);
        return opening;
    }

    private void Open()
    {
        try
        {
            var bytes = LocalResource.ReadAllBytes(Location, CancellationToken.None);
            // The bytes a caller refuses are not opened; its reason is the error.
            var refusal = _accept?.Invoke(bytes) ?? "";
            if (refusal.Length > 0) Error = refusal;
            else Bundle = Bundle.FromBytes(bytes, Location);
        }
        catch (Exception e)
        {
            // Whatever went wrong off the main thread ends the opening; it never goes unanswered.
            Error = e.Message;
        }
        // The main thread sees the result at the start of its next frame step, never mid-stretch.
        World.Post(() => _done = true);
        BackgroundWork.Finished();
    }
}
