namespace UpdateWork;

/// <summary>
/// Whole-file replacements that are made durable together: each file is written beside its target
/// (".part"), then all of them are flushed side by side (one commit of the file system instead of
/// one each), then each is renamed over its target in the order added. Every target gets the
/// guarantee of <see cref="AtomicFile.WriteAllBytes"/>: its name never lands before its bytes.
/// A file that cannot be written hears why through its own handler; the others go on.
/// </summary>
public sealed class AtomicBatch
{
    private readonly List<(string Path, byte[] Bytes, Action<Exception> Failed)> _files = [];

    /// <summary>Adds the replacement of <paramref name="path"/> by <paramref name="bytes"/>.</summary>
    public void Add(string path, byte[] bytes, Action<Exception> failed) => _files.Add((path, bytes, failed));

    /// <summary>Writes, flushes and moves every file added, then forgets them.</summary>
    public void Commit()
    {
        var parts = new List<string>(_files.Count);
        var written = new List<(string Path, Action<Exception> Failed)>(_files.Count);
        foreach (var (path, bytes, failed) in _files)
        {
            try
            {
                AtomicFile.WritePart(path, bytes);
                parts.Add(path + AtomicFile.PartSuffix);
                written.Add((path, failed));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed(e);
            }
        }
        _files.Clear();
        var unflushed = AtomicFile.FlushEach(parts);
        for (var i = 0; i < written.Count; i++)
        {
            var (path, failed) = written[i];
            var part = parts[i];
            if (unflushed[i] is var (_, error))
            {
                AtomicFile.TryDelete(part);
                failed(error);
                continue;
            }
            try
            {
                File.Move(part, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AtomicFile.TryDelete(part);
                failed(e);
            }
        }
    }
}
