using System.Buffers;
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

    private readonly BundleCheck? _accept;
    private readonly string? _takeAhead;

    private BundleOpening(string location, BundleCheck? accept, string? takeAhead)
    {
        Location = location;
        _accept = accept;
        _takeAhead = takeAhead;
    }

    public string Location { get; }

    public bool IsDone => _done;

    /// <summary>The open bundle; null until done and when opening failed.</summary>
    public Bundle? Bundle { get; private set; }

    /// <summary>Why the bundle could not be opened; empty on success.</summary>
    public string Error { get; private set; } = "";

    internal static BundleOpening Start(string location, BundleCheck? accept, string? takeAhead)
    {
        var opening = new BundleOpening(location, accept, takeAhead);
        BackgroundWork.Started();
        ThreadPool.UnsafeQueueUserWorkItem(static o => o.Open(), opening, preferLocal: false);
        return opening;
    }

    private void Open()
    {
        try
        {
            if (_takeAhead != null && !Location.StartsWith(LocalResource.PackageScheme, StringComparison.OrdinalIgnoreCase)) OpenAndTake(_takeAhead);
            else OpenWhole();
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

    private void OpenWhole()
    {
        var bytes = LocalResource.ReadAllBytes(Location, CancellationToken.None);
        // The bytes a caller refuses are not opened; its reason is the error.
        var refusal = _accept?.Invoke(bytes) ?? "";
        if (refusal.Length > 0) Error = refusal;
        else Bundle = Bundle.FromBytes(bytes, Location);
    }

    // The file is read into a lent buffer: once the asset is taken out, nothing else needs the bytes,
    // so they go back for the next opening instead of becoming garbage the size of the file.
    private void OpenAndTake(string name)
    {
        var path = Location.StartsWith(LocalResource.FileScheme, StringComparison.OrdinalIgnoreCase) ? LocalResource.FilePathOf(Location) : Location;
        byte[] buffer;
        int length;
        using (var file = File.OpenHandle(path))
        {
            var size = RandomAccess.GetLength(file);
            if (size > Array.MaxLength) throw new IOException($"{path} is too large to open ({size} bytes).");
            buffer = ArrayPool<byte>.Shared.Rent((int)size);
            length = ReadFully(file, buffer.AsSpan(0, (int)size));
        }
        var lent = true;
        try
        {
            var refusal = _accept?.Invoke(buffer.AsSpan(0, length)) ?? "";
            if (refusal.Length > 0)
            {
                Error = refusal;
                return;
            }
            var bundle = Bundle.FromBytes(buffer, length, Location);
            if (bundle.TakeAhead(name)) bundle.DropBytes();
            else lent = false; // the open bundle keeps the buffer as its bytes
            Bundle = bundle;
        }
        finally
        {
            if (lent) ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // Reads until the span is full or the file ends (a file cut meanwhile gives fewer bytes, as a plain read would).
    private static int ReadFully(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> into)
    {
        var read = 0;
        while (read < into.Length)
        {
            var n = RandomAccess.Read(file, into[read..], read);
            if (n == 0) break;
            read += n;
        }
        return read;
    }
}
