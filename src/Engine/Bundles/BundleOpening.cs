using System.Buffers;
using Engine.Core;
using Engine.Web;
using Microsoft.Win32.SafeHandles;

namespace Engine.Bundles;

/// <summary>
/// A bundle file being opened on a worker thread. Done on a later frame step,
/// with either <see cref="Bundle"/> or <see cref="Error"/> set; a routine can yield it.
/// </summary>
public sealed class BundleOpening : IPending
{
    // Larger files are read into arrays of their own: the shared pool would keep such buffers alive long after.
    private const int MaxLentBytes = 1 << 20;

    private volatile bool _done;

    private readonly IBundleCheck? _check;
    private readonly string? _takeAhead;

    private BundleOpening(string location, IBundleCheck? check, string? takeAhead)
    {
        Location = location;
        _check = check;
        _takeAhead = takeAhead;
    }

    public string Location { get; }

    public bool IsDone => _done;

    /// <summary>The open bundle; null until done and when opening failed.</summary>
    public Bundle? Bundle { get; private set; }

    /// <summary>Why the bundle could not be opened; empty on success.</summary>
    public string Error { get; private set; } = "";

    internal static BundleOpening Start(string location, IBundleCheck? check, string? takeAhead)
    {
        var opening = new BundleOpening(location, check, takeAhead);
        BackgroundWork.Started();
        ThreadPool.UnsafeQueueUserWorkItem(static o => o.Open(), opening, preferLocal: false);
        return opening;
    }

    private void Open()
    {
        try
        {
            if (Location.StartsWith(LocalResource.PackageScheme, StringComparison.OrdinalIgnoreCase)) OpenEntry();
            else OpenFile();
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

    // A package entry is read whole; its check sees only the bytes.
    private void OpenEntry()
    {
        var bytes = LocalResource.ReadAllBytes(Location, CancellationToken.None);
        Accept(bytes, bytes.Length, lent: false, _check?.Judge(bytes) ?? "");
    }

    // A file is stamped and checked from its open handle, so the stamp and the bytes are the same file's.
    // With an asset named ahead the bytes are needed only until that asset is out: a file of up to
    // MaxLentBytes is read into a lent buffer that goes back for the next opening instead of becoming
    // garbage the size of the file.
    private void OpenFile()
    {
        var path = Location.StartsWith(LocalResource.FileScheme, StringComparison.OrdinalIgnoreCase) ? LocalResource.FilePathOf(Location) : Location;
        byte[] buffer;
        int length;
        bool lent;
        string? known;
        using (var file = File.OpenHandle(path))
        {
            var size = RandomAccess.GetLength(file);
            known = _check?.Known(size, File.GetLastWriteTimeUtc(file));
            if (known is { Length: > 0 })
            {
                Error = known;
                return;
            }
            if (size > Array.MaxLength) throw new IOException($"{path} is too large to open ({size} bytes).");
            lent = _takeAhead != null && size <= MaxLentBytes;
            buffer = lent ? ArrayPool<byte>.Shared.Rent((int)size) : GC.AllocateUninitializedArray<byte>((int)size);
            length = ReadFully(file, buffer.AsSpan(0, (int)size));
        }
        Accept(buffer, length, lent, known ?? _check?.Judge(buffer.AsSpan(0, length)) ?? "");
    }

    // The bytes a check refused are not opened; its reason is the error.
    private void Accept(byte[] bytes, int length, bool lent, string refusal)
    {
        try
        {
            if (refusal.Length > 0)
            {
                Error = refusal;
                return;
            }
            var bundle = Bundle.FromBytes(bytes, length, Location);
            if (_takeAhead != null && bundle.TakeAhead(_takeAhead)) bundle.DropBytes();
            else lent = false; // the open bundle keeps the buffer as its bytes
            Bundle = bundle;
        }
        finally
        {
            if (lent) ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    // Reads until the span is full or the file ends (a file cut meanwhile gives fewer bytes, as a plain read would).
    private static int ReadFully(SafeFileHandle file, Span<byte> into)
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
