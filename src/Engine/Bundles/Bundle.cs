using System.Buffers.Binary;
using System.Text;
using Engine.Assets;
using Engine.Rendering;

namespace Engine.Bundles;

/// <summary>
/// An open bundle (format: <see cref="BundleFormat"/>). Assets are taken out by
/// name and decoded on first take; a second take of the same name gives the same
/// object. Closing drops the bundle's bytes, and with <c>releaseTaken</c> also
/// releases every asset taken out of it. Main thread only once opened.
/// </summary>
public sealed class Bundle
{
    private readonly Dictionary<string, BundleEntry> _entries;
    private readonly string[] _names;
    private readonly Dictionary<string, object> _taken = new(StringComparer.Ordinal);
    private byte[]? _bytes;
    private readonly int _dataStart;

    private Bundle(byte[] bytes, string source, bool isScene, Dictionary<string, BundleEntry> entries, string[] names, int dataStart)
    {
        _bytes = bytes;
        Source = source;
        IsScene = isScene;
        _entries = entries;
        _names = names;
        _dataStart = dataStart;
    }

    /// <summary>Where the bundle was read from (a path, a URL or a label), for messages.</summary>
    public string Source { get; }

    /// <summary>True for a scene bundle: it is kept open whole, never taken apart.</summary>
    public bool IsScene { get; }

    public bool IsClosed => _bytes == null;

    /// <summary>The assets' names in stored order.</summary>
    public IReadOnlyList<string> AssetNames => _names;

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>
    /// Takes the named asset out: null when the bundle has no such asset or is closed.
    /// Throws <see cref="InvalidDataException"/> when the asset's bytes cannot be decoded
    /// (a picture that is not PNG or JPEG, a malformed manifest).
    /// </summary>
    public object? LoadAsset(string name)
    {
        if (_taken.TryGetValue(name, out var taken)) return taken;
        if (_bytes == null || !_entries.TryGetValue(name, out var entry)) return null;
        var span = new ReadOnlySpan<byte>(_bytes, _dataStart + entry.Offset, entry.Length);
        object asset = entry.Kind switch
        {
            AssetKind.Text => new TextAsset(name, span.ToArray()),
            AssetKind.Bytes => span.ToArray(),
            AssetKind.Texture => DecodeTexture(name, span.ToArray()),
            AssetKind.Font => new FontAsset(name, span.ToArray()),
            AssetKind.Template => new TemplateAsset(name, Encoding.UTF8.GetString(span)),
            AssetKind.Manifest => BundleManifest.Parse(span),
            _ => throw new InvalidDataException($"Bundle {Source}: asset \"{name}\" has unknown kind {entry.Kind}."),
        };
        _taken[name] = asset;
        return asset;
    }

    /// <summary>
    /// Decodes the named asset of a bundle that is not a scene bundle while the bundle is still
    /// in its opener's hands (any thread), so the first take finds it done. Pictures are left
    /// to the main thread (their decoder is the graphics library's), and so is an asset that
    /// cannot be decoded: its take there raises the error as before.
    /// </summary>
    internal bool TakeAhead(string name)
    {
        if (IsScene || !_entries.TryGetValue(name, out var entry) || entry.Kind == AssetKind.Texture) return false;
        try
        {
            return LoadAsset(name) != null;
        }
        catch (InvalidDataException)
        {
            // Nothing is kept: the main thread's take meets the same fault and reports it.
            return false;
        }
    }

    /// <summary>Lets go of the bytes (the bundle is closed) but keeps what was taken out, so takes of it still answer.</summary>
    internal void DropBytes() => _bytes = null;

    /// <summary>The named asset when it is a <typeparamref name="T"/>, else null.</summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name) as T;

    /// <summary>Every asset that is a <typeparamref name="T"/> once taken out, in stored order.</summary>
    public List<T> LoadAllAssets<T>() where T : class
    {
        var found = new List<T>();
        foreach (var name in _names)
            if (LoadAsset(name) is T asset) found.Add(asset);
        return found;
    }

    /// <summary>Closes the bundle; with <paramref name="releaseTaken"/> every asset taken out is released too.</summary>
    public void Close(bool releaseTaken)
    {
        _bytes = null;
        if (releaseTaken)
            foreach (var asset in _taken.Values)
                if (asset is IReleasable r) r.Release();
        _taken.Clear();
    }

    /// <summary>Raised with the source of every bundle opened (diagnostics: how often a file is opened).</summary>
    public static event Action<string>? Opened;

    /// <summary>Opens a bundle from its file bytes (kept, not copied); throws <see cref="InvalidDataException"/> when they are not a whole bundle.</summary>
    public static Bundle FromBytes(byte[] bytes, string source = "(bytes)") => FromBytes(bytes, bytes.Length, source);

    /// <summary>Opens a bundle from the first <paramref name="byteCount"/> bytes of a (larger, lent) buffer.</summary>
    internal static Bundle FromBytes(byte[] bytes, int byteCount, string source)
    {
        Opened?.Invoke(source);
        var header = bytes.AsSpan(0, byteCount);
        if (header.Length < BundleFormat.HeaderSize)
            throw Bad(source, $"truncated: {header.Length} bytes is shorter than the {BundleFormat.HeaderSize}-byte header");
        if (!header[..4].SequenceEqual(BundleFormat.Magic)) throw Bad(source, "not a bundle (wrong magic)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[BundleFormat.VersionOffset..]);
        if (version != BundleFormat.Version) throw Bad(source, $"format version {version} is not supported (expected {BundleFormat.Version})");
        var flags = BinaryPrimitives.ReadUInt16LittleEndian(header[BundleFormat.FlagsOffset..]);
        if ((flags & ~BundleFormat.SceneFlag) != 0) throw Bad(source, $"unknown flags 0x{flags:x4}");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(header[BundleFormat.CountOffset..]);
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(header[BundleFormat.TableLengthOffset..]);
        var dataLength = BinaryPrimitives.ReadUInt32LittleEndian(header[BundleFormat.DataLengthOffset..]);
        var expected = (long)BundleFormat.HeaderSize + tableLength + dataLength;
        if (byteCount < expected) throw Bad(source, $"truncated: the header gives {expected} bytes, the file has {byteCount}");
        if (byteCount > expected) throw Bad(source, $"corrupt: {byteCount - expected} bytes follow the end the header gives");
        if (count > tableLength / BundleFormat.EntryFixedSize) throw Bad(source, $"corrupt: {count} assets cannot fit a {tableLength}-byte table");

        var table = header.Slice(BundleFormat.HeaderSize, (int)tableLength);
        var entries = new Dictionary<string, BundleEntry>((int)count, StringComparer.Ordinal);
        var names = new string[count];
        var strict = new UTF8Encoding(false, true);
        var at = 0;
        for (var i = 0; i < count; i++)
        {
            if (table.Length - at < BundleFormat.EntryFixedSize) throw Bad(source, $"corrupt: table entry {i} runs past the table");
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(table[at..]);
            at += 2;
            if (nameLength is 0 or > BundleFormat.MaxNameBytes) throw Bad(source, $"corrupt: table entry {i} has a name of {nameLength} bytes");
            if (table.Length - at < nameLength + BundleFormat.EntryFixedSize - 2) throw Bad(source, $"corrupt: table entry {i} runs past the table");
            string name;
            try
            {
                name = strict.GetString(table.Slice(at, nameLength));
            }
            catch (DecoderFallbackException)
            {
                throw Bad(source, $"corrupt: the name of table entry {i} is not UTF-8");
            }
            at += nameLength;
            var kind = (AssetKind)table[at++];
            if (!Enum.IsDefined(kind)) throw Bad(source, $"corrupt: asset \"{name}\" has unknown kind {(byte)kind}");
            var offset = BinaryPrimitives.ReadUInt32LittleEndian(table[at..]);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(table[(at + 4)..]);
            at += 8;
            if ((long)offset + length > dataLength) throw Bad(source, $"corrupt: asset \"{name}\" lies outside the data area");
            if (!entries.TryAdd(name, new BundleEntry(kind, (int)offset, (int)length))) throw Bad(source, $"corrupt: asset \"{name}\" appears twice");
            names[i] = name;
        }
        if (at != table.Length) throw Bad(source, $"corrupt: {table.Length - at} unused bytes at the end of the table");
        return new Bundle(bytes, source, (flags & BundleFormat.SceneFlag) != 0, entries, names, BundleFormat.HeaderSize + (int)tableLength);
    }

    /// <summary>
    /// Opens a bundle file without blocking the main thread. <paramref name="location"/> is a
    /// plain path, a "file://" URL or a "jar:file://ZIP!/ENTRY" package URL. The result is seen
    /// on a later frame step. <paramref name="check"/>, when given, is run on the worker thread on
    /// the file and its bytes before they are opened (see <see cref="IBundleCheck"/>).
    /// <paramref name="takeAhead"/>, when given, names the asset the caller will take out first: it is
    /// decoded on the worker too (see <see cref="TakeAhead"/>), off the main thread's frame.
    /// </summary>
    public static BundleOpening OpenFileAsync(string location, IBundleCheck? check = null, string? takeAhead = null) =>
        BundleOpening.Start(location, check, takeAhead);

    private static InvalidDataException Bad(string source, string what) => new($"Bundle {source}: {what}.");

    private static Texture DecodeTexture(string name, byte[] encoded)
    {
        try
        {
            return Texture.Decode(encoded, name);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Asset \"{name}\": {e.Message}", e);
        }
    }

    private readonly record struct BundleEntry(AssetKind Kind, int Offset, int Length);
}
