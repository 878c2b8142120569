/*
 * Collects named assets in memory and lays them out as one bundle file. Add validates each asset
 * and queues it, and can be chained because it returns the writer; AddText goes through it too.
 * ToBytes then makes two passes over the queue, one to size the table and data areas and one to
 * fill both side by side. It changes no state, so more assets can be added afterwards and the file
 * built again.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Bundles;

/// <summary>Builds the bytes of a bundle file (<see cref="BundleFormat"/>); assets keep the order they were added in.</summary>
public sealed class BundleWriter
{
    private readonly List<(string Name, byte[] Utf8Name, AssetKind Kind, byte[] Bytes)> _assets = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public BundleWriter(bool isScene = false) => IsScene = isScene;

    public bool IsScene { get; }

    public BundleWriter Add(string name, AssetKind kind, byte[] bytes)
    {
        var utf8 = Encoding.UTF8.GetBytes(name);
        // The limit counts encoded bytes, not characters, and keeps the length within the entry's
        // two-byte field.
        if (utf8.Length is 0 or > BundleFormat.MaxNameBytes)
            throw new ArgumentException($"Asset name \"{name}\" must be 1 to {BundleFormat.MaxNameBytes} bytes of UTF-8.", nameof(name));
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind));
        if (!_names.Add(name)) throw new ArgumentException($"Asset \"{name}\" is already in the bundle.", nameof(name));
        // The array is stored without copying, so a caller that changes it before ToBytes changes
        // what is written.
        _assets.Add((name, utf8, kind, bytes));
        return this;
    }

    public BundleWriter AddText(string name, string text) => Add(name, AssetKind.Text, Encoding.UTF8.GetBytes(text));

    public byte[] ToBytes()
    {
        // Summed as long so that large assets cannot overflow before the size check below, which
        // also makes the later narrowing casts lossless.
        long tableLength = 0, dataLength = 0;
        foreach (var a in _assets)
        {
            tableLength += BundleFormat.EntryFixedSize + a.Utf8Name.Length;
            dataLength += a.Bytes.Length;
        }
        var total = BundleFormat.HeaderSize + tableLength + dataLength;
        if (total > Array.MaxLength) throw new InvalidOperationException("The bundle is too large for one file.");

        var bytes = new byte[total];
        var span = bytes.AsSpan();
        BundleFormat.Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[BundleFormat.VersionOffset..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[BundleFormat.FlagsOffset..], IsScene ? BundleFormat.SceneFlag : (ushort)0);
        BinaryPrimitives.WriteUInt32LittleEndian(span[BundleFormat.CountOffset..], (uint)_assets.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(span[BundleFormat.TableLengthOffset..], (uint)tableLength);
        BinaryPrimitives.WriteUInt32LittleEndian(span[BundleFormat.DataLengthOffset..], (uint)dataLength);

        var at = BundleFormat.HeaderSize;
        // Offsets count from here, not from the file's start. With "a" (3 bytes) and "bc" (5
        // bytes) the table takes 12 + 13 = 25, so data starts at 45, the offsets are 0 and 3, and
        // the file is 53 bytes long.
        var dataAt = BundleFormat.HeaderSize + (int)tableLength;
        var offset = 0;
        foreach (var a in _assets)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)a.Utf8Name.Length);
            at += 2;
            a.Utf8Name.CopyTo(span[at..]);
            at += a.Utf8Name.Length;
            span[at++] = (byte)a.Kind;
            BinaryPrimitives.WriteUInt32LittleEndian(span[at..], (uint)offset);
            BinaryPrimitives.WriteUInt32LittleEndian(span[(at + 4)..], (uint)a.Bytes.Length);
            at += 8;
            a.Bytes.CopyTo(span[(dataAt + offset)..]);
            offset += a.Bytes.Length;
        }
        return bytes;
    }
}
