namespace UpdateWork;

/// <summary>
/// Writes that never leave a half-written file behind: the bytes go to a
/// temporary file beside the target ("NAME.part"), are flushed to the disk,
/// and the temporary file is then renamed over the target. A process killed or
/// a machine losing power at any point leaves either the old file or the new
/// one, and at most a ".part" file that the next write of the same target
/// replaces: the rename never lands before the bytes it names.
/// </summary>
public static class AtomicFile
{
    public const string PartSuffix = ".part";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, replacing it; file-system errors reach the caller.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var part = path + PartSuffix;
        try
        {
            using (var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(part, path, overwrite: true);
        }
        catch
        {
            TryDelete(part);
            throw;
        }
    }

    private static void TryDelete(string path)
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
