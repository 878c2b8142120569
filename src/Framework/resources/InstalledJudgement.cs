using Engine.Assets;
using Engine.Bundles;
using Engine.Updates;

namespace Framework.Resources;

/// <summary>
/// What an installed file must be, fixed on the main thread (the signed entry or listed CRC,
/// and the verdict kept for the file, if any), so that the file can be stamped and its bytes,
/// read once for opening it, judged on the worker that opens it. The verdict and the stamp it
/// holds for are handed back to <see cref="InstalledFiles.Keep"/> on the main thread.
/// </summary>
public sealed class InstalledJudgement : IBundleCheck
{
    private readonly SignedFile? _signed;
    private readonly string _listedCrc;
    private readonly (long Size, DateTime Modified, string Refusal)? _kept;
    private volatile string? _verdict;

    internal InstalledJudgement(string key, string file, SignedFile? signed, string listedCrc, int generation,
        (long Size, DateTime Modified, string Refusal)? kept)
    {
        Key = key;
        File = file;
        _signed = signed;
        _listedCrc = listedCrc;
        Generation = generation;
        _kept = kept;
    }

    public string Key { get; }

    /// <summary>The installed file's full path.</summary>
    public string File { get; }

    /// <summary>True once the file's size and time are known (it was found and opened).</summary>
    internal bool Stamped { get; private set; }

    internal long Size { get; private set; }

    internal DateTime Modified { get; private set; }

    internal int Generation { get; }

    /// <summary>The last verdict; null while the file has not been judged.</summary>
    public string? Verdict => _verdict;

    /// <summary>The verdict on a file that is not in the data directory.</summary>
    public string Missing => $"{Key} is missing from the data directory";

    /// <summary>
    /// Stamps the file as found: the kept verdict when the file still has the size and time it was
    /// judged at; a refusal when its length is not the signed one; else null (the bytes decide).
    /// </summary>
    public string? Known(long length, DateTime modifiedUtc)
    {
        (Size, Modified, Stamped) = (length, modifiedUtc, true);
        if (_kept is { } kept && kept.Size == length && kept.Modified == modifiedUtc) return _verdict = kept.Refusal;
        // A wrong length is told without reading the file.
        if (_signed is { } signed && signed.Length != length) return _verdict = $"{Key} is {length} bytes, signed as {signed.Length}";
        return null;
    }

    /// <summary>"" when the bytes are the ones signed (or, unsigned, listed); else why not.</summary>
    public string Judge(ReadOnlySpan<byte> bytes)
    {
        string verdict;
        if (_signed is { } signed) verdict = signed.Mismatch(bytes) is { Length: > 0 } mismatch ? $"{Key}: {mismatch}" : "";
        else
        {
            var crc = Crc32.ToText(Crc32.Compute(bytes));
            verdict = _listedCrc.Length == 0 || crc == _listedCrc ? "" : $"{Key} has CRC {crc}, listed as {_listedCrc}";
        }
        _verdict = verdict;
        return verdict;
    }

    /// <summary>The verdict on a file that could not be read.</summary>
    public string Unreadable(string why) => $"{Key} cannot be read ({why})";
}
