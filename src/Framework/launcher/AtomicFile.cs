using Microsoft.Win32.SafeHandles;

namespace UpdateWork;

/// <summary>
/// Writes that never leave a half-written file behind: the bytes go to a
/// temporary file beside the target ("NAME.part"), are flushed to the disk,
/// and the temporary file is then renamed over the target. A process killed or
/// a machine losing power at any point leaves either the old file or the new
/// one, and at most a ".part" file that the next write of the same target
/// replaces: the rename never lands before the bytes it names.
/// Many files written together take <see cref="WriteAllBytesUnflushed"/> and one
/// <see cref="FlushToDisk"/> for all of them before anything names them: flushing
/// them together costs the disk one commit where one flush each costs hundreds.
/// </summary>
public static class AtomicFile
{
    public const string PartSuffix = ".part";

    // Flushes of a batch run side by side so the file system can commit them together.
    private const int ParallelFlushes = 8;

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, replacing it; file-system errors reach the caller.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, flushToDisk: true);

    /// <summary>
    /// As <see cref="WriteAllBytes"/>, but the bytes are left to the system's write-back: after a
    /// power loss the file may be torn. Only for files that are checked whole before use, or that
    /// <see cref="FlushToDisk"/> makes durable before any list records them.
    /// </summary>
    public static void WriteAllBytesUnflushed(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, flushToDisk: false);

    /// <summary>
    /// Makes the bytes of files written earlier durable, all of them together. A path that is not
    /// there is passed by (nothing to keep). Returns the first file that could not be flushed and why,
    /// or null when every file is on the disk.
    /// </summary>
    public static (string Path, Exception Error)? FlushToDisk(IReadOnlyList<string> paths)
    {
        foreach (var failure in FlushEach(paths))
            if (failure != null) return failure;
        return null;
    }

    /// <summary>As <see cref="FlushToDisk"/>, with the failure (or null) of each path at its index.</summary>
    internal static (string Path, Exception Error)?[] FlushEach(IReadOnlyList<string> paths)
    {
        var failures = new (string, Exception)?[paths.Count];
        Parallel.For(0, paths.Count, new ParallelOptions { MaxDegreeOfParallelism = ParallelFlushes }, i =>
        {
            try
            {
                using var handle = File.OpenHandle(paths[i], FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                RandomAccess.FlushToDisk(handle);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                // Moved or never written: nothing of it waits for the disk.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failures[i] = (paths[i], e);
            }
        });
        return failures;
    }

    private static void Write(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        var part = path + PartSuffix;
        try
        {
            using (SafeFileHandle handle = File.OpenHandle(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                if (flushToDisk) RandomAccess.FlushToDisk(handle);
            }
            File.Move(part, path, overwrite: true);
        }
        catch
        {
            TryDelete(part);
            throw;
        }
    }

    /// <summary>Writes the bytes of <paramref name="path"/> to its ".part" file, unflushed, for <see cref="AtomicBatch"/>; a failed write leaves no ".part".</summary>
    internal static void WritePart(string path, ReadOnlySpan<byte> bytes)
    {
        var part = path + PartSuffix;
        try
        {
            using SafeFileHandle handle = File.OpenHandle(part, FileMode.Create, FileAccess.Write, FileShare.None);
            RandomAccess.Write(handle, bytes, 0);
        }
        catch
        {
            TryDelete(part);
            throw;
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write of the same target replaces it.
        }
    }
}
