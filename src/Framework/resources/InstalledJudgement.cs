using Engine.Assets;
using Engine.Updates;

namespace Framework.Resources;

/// <summary>
/// What an installed file must be, fixed on the main thread when no verdict is kept for it,
/// so that the bytes read once for opening it can be judged on any thread. The verdict is
/// handed back to <see cref="InstalledFiles.Keep"/> on the main thread.
/// </summary>
public sealed class InstalledJudgement
{
    private readonly SignedFile? _signed;
    private readonly string _listedCrc;
    private volatile string? _verdict;

    internal InstalledJudgement(string key, string file, long size, DateTime modified, SignedFile? signed, string listedCrc, int generation)
    {
        Key = key;
        File = file;
        Size = size;
        Modified = modified;
        _signed = signed;
        _listedCrc = listedCrc;
        Generation = generation;
    }

    public string Key { get; }

    /// <summary>The installed file's full path.</summary>
    public string File { get; }

    internal long Size { get; }

    internal DateTime Modified { get; }

    internal int Generation { get; }

    /// <summary>The last verdict of <see cref="Judge"/>; null while the bytes have not been judged.</summary>
    public string? Verdict => _verdict;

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
