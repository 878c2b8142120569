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
/// Main thread only.
/// </summary>
public static class InstalledFiles
{
    public const string ManifestFileName = "installed-manifest.json";
    public const string SignatureFileName = "installed-manifest.sig";

    private static readonly Dictionary<string, (long Size, DateTime Modified, string Refusal)> Verdicts = new(StringComparer.Ordinal);
    private static UpdateManifest? _manifest;
    private static bool _manifestRead;

    static InstalledFiles() => World.Restarted += Forget;

    /// <summary>Keeps an accepted manifest and its signature as the measure of the files installed from now on.</summary>
    public static void Remember(byte[] manifest, byte[] signature, UpdateManifest accepted)
    {
        _manifest = accepted;
        _manifestRead = true;
        Verdicts.Clear();
        try
        {
            AtomicFile.WriteAllBytes(Util.OutDir + ManifestFileName, manifest);
            AtomicFile.WriteAllBytes(Util.OutDir + SignatureFileName, signature);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"UPDATE: the accepted manifest cannot be kept ({e.Message}); installed files are checked by their listed CRC");
        }
    }

    /// <summary>
    /// "" when the installed file of <paramref name="key"/> ("Android/...") is there and whole;
    /// else why it cannot be used (missing, or not the bytes signed or listed).
    /// </summary>
    public static string Check(string key, string listedCrc)
    {
        var info = new FileInfo(Util.OutDir + key);
        if (!info.Exists) return $"{key} is missing from the data directory";
        var size = info.Length;
        var modified = info.LastWriteTimeUtc;
        if (Verdicts.TryGetValue(key, out var verdict) && verdict.Size == size && verdict.Modified == modified) return verdict.Refusal;
        var refusal = Judge(key, info.FullName, size, listedCrc);
        Verdicts[key] = (size, modified, refusal);
        return refusal;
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
    }

    private static string Judge(string key, string file, long size, string listedCrc)
    {
        var manifest = Manifest();
        SignedFile signed = default;
        var isSigned = manifest != null && manifest.Files.TryGetValue(key, out signed);
        // A wrong length is told without reading the file.
        if (isSigned && signed.Length != size) return $"{key} is {size} bytes, signed as {signed.Length}";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{key} cannot be read ({e.Message})";
        }
        if (isSigned) return signed.Mismatch(bytes) is { Length: > 0 } mismatch ? $"{key}: {mismatch}" : "";
        var crc = Crc32.ToText(Crc32.Compute(bytes));
        return listedCrc.Length == 0 || crc == listedCrc ? "" : $"{key} has CRC {crc}, listed as {listedCrc}";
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
