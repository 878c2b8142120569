using Engine.Assets;
using Engine.Core;
using Engine.Updates;
using Framework.Diag;
using UpdateWork;

namespace Framework.Resources;

/// <summary>
/// Checks installed files before they are used: a file of the data directory must
/// have the length and SHA-256 that the last accepted signed manifest gives for its
/// key (kept beside the installed files with its signature, and verified again with
/// the package's key when read); a key that manifest does not sign falls back to the
/// CRC the data list records. Verdicts are kept per file and reused while its size
/// and modification time stay the same, so a bundle opened often is hashed once.
/// Main thread only; an <see cref="InstalledJudgement"/> alone may judge bytes on another thread.
/// </summary>
public static class InstalledFiles
{
    public const string ManifestFileName = "installed-manifest.json";
    public const string SignatureFileName = "installed-manifest.sig";

    private static readonly Dictionary<string, (long Size, DateTime Modified, string Refusal)> Verdicts = new(StringComparer.Ordinal);
    private static UpdateManifest? _manifest;
    private static bool _manifestRead;
    private static int _generation;

    static InstalledFiles() => World.Restarted += Forget;

    /// <summary>
    /// Keeps an accepted manifest and its signature as the measure of the files installed from now on;
    /// <paramref name="batch"/> stores the two files.
    /// </summary>
    public static void Remember(byte[] manifest, byte[] signature, UpdateManifest accepted, AtomicBatch batch)
    {
        _manifest = accepted;
        _manifestRead = true;
        Verdicts.Clear();
        _generation++;
        batch.Add(Util.OutDir + ManifestFileName, manifest, Unkept);
        batch.Add(Util.OutDir + SignatureFileName, signature, Unkept);
    }

    private static void Unkept(Exception e) =>
        Log.Error($"UPDATE: the accepted manifest cannot be kept ({e.Message}); installed files are checked by their listed CRC");

    /// <summary>
    /// "" when the installed file of <paramref name="key"/> ("Android/...") is there and whole;
    /// else why it cannot be used (missing, or not the bytes signed or listed).
    /// </summary>
    public static string Check(string key, string listedCrc)
    {
        var known = Begin(key, listedCrc, out var judgement);
        if (judgement == null) return known!;
        string refusal;
        try
        {
            refusal = judgement.Judge(File.ReadAllBytes(judgement.File));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = judgement.Unreadable(e.Message);
        }
        Keep(judgement, refusal);
        return refusal;
    }

    /// <summary>
    /// The verdict on <paramref name="key"/>'s installed file when it is known without reading
    /// the file (missing, a wrong signed length, or kept for its present size and time); else
    /// null, with the <paramref name="judgement"/> to pass the file's bytes to.
    /// </summary>
    public static string? Begin(string key, string listedCrc, out InstalledJudgement? judgement)
    {
        judgement = null;
        var info = new FileInfo(Util.OutDir + key);
        var candidate = Prepare(key, listedCrc);
        if (!info.Exists) return candidate.Missing;
        var known = candidate.Known(info.Length, info.LastWriteTimeUtc);
        if (known != null)
        {
            Keep(candidate, known);
            return known;
        }
        judgement = candidate;
        return null;
    }

    /// <summary>
    /// What <paramref name="key"/>'s installed file must be, without touching the file: the judgement
    /// that the worker opening it stamps and judges (<see cref="InstalledJudgement.Known"/>), reusing
    /// the verdict kept for the file while it keeps its size and time.
    /// </summary>
    public static InstalledJudgement Prepare(string key, string listedCrc)
    {
        var manifest = Manifest();
        SignedFile? signed = manifest != null && manifest.Files.TryGetValue(key, out var entry) ? entry : null;
        (long, DateTime, string)? kept = Verdicts.TryGetValue(key, out var verdict) ? verdict : null;
        return new InstalledJudgement(key, Util.OutDir + key, signed, listedCrc, _generation, kept);
    }

    /// <summary>Keeps a verdict for the file as it was when judged, unless the measure changed meanwhile or the file was never found.</summary>
    public static void Keep(InstalledJudgement judgement, string refusal)
    {
        if (judgement.Stamped && judgement.Generation == _generation) Verdicts[judgement.Key] = (judgement.Size, judgement.Modified, refusal);
    }

    /// <summary>Drops one key from the data directory's list on disk, so no later run takes the file as installed.</summary>
    public static void Unlist(string key)
    {
        var list = Util.OutDir + FirstResource.FileListName;
        try
        {
            if (!File.Exists(list)) return;
            var lines = File.ReadAllLines(list).Where(l => l.Split('\t')[0] != key);
            AtomicFile.WriteAllBytes(list, new System.Text.UTF8Encoding(false).GetBytes(string.Concat(lines.Select(l => l + "\n"))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"UPDATE: {key} cannot be taken off the data list ({e.Message})");
        }
    }

    /// <summary>Forgets the manifest and the verdicts (a new run reads them again).</summary>
    public static void Forget()
    {
        _manifest = null;
        _manifestRead = false;
        Verdicts.Clear();
        _generation++;
    }

    // The kept manifest, once per run, only when its signature is the package key's.
    private static UpdateManifest? Manifest()
    {
        if (_manifestRead) return _manifest;
        _manifestRead = true;
        var manifestFile = Util.OutDir + ManifestFileName;
        var signatureFile = Util.OutDir + SignatureFileName;
        try
        {
            if (!File.Exists(manifestFile) || !File.Exists(signatureFile)) return null;
            var manifest = File.ReadAllBytes(manifestFile);
            var key = UpdateKey.Current;
            if (key.Length == 0 || !ManifestSignature.Verify(key, manifest, File.ReadAllBytes(signatureFile)))
            {
                Log.Error("UPDATE: the kept manifest is not signed with the package's key; installed files are checked by their listed CRC");
                return null;
            }
            _manifest = UpdateManifest.Parse(manifest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"UPDATE: the kept manifest cannot be read ({e.Message}); installed files are checked by their listed CRC");
        }
        return _manifest;
    }
}
