namespace Engine.Bundles;

/// <summary>
/// The bundle file: one file holding named, typed assets. All numbers are
/// little-endian; names are UTF-8.
/// <code>
/// offset        size  field
/// 0             4     magic "RBDL"
/// 4             2     format version (1)
/// 6             2     flags: bit 0 = scene bundle; other bits are 0
/// 8             4     asset count N
/// 12            4     table length T in bytes
/// 16            4     data length D in bytes
/// 20            T     table: N entries, each
///                       2  name length L (1 to 1024)
///                       L  name (unique in the bundle)
///                       1  asset kind (<see cref="AssetKind"/>)
///                       4  offset of the asset's bytes from the start of the data area
///                       4  length of the asset's bytes
/// 20 + T        D     data area: the assets' bytes
/// </code>
/// The file is exactly 20 + T + D bytes long; anything shorter is truncated,
/// anything longer is corrupt. The table must fill T exactly and every asset
/// must lie inside the data area. Writers put entries in the order given and
/// lay the data out in that order, so equal input gives equal bytes.
/// </summary>
public static class BundleFormat
{
    public const int HeaderSize = 20;
    public const ushort Version = 1;
    public const ushort SceneFlag = 1;
    public const int MaxNameBytes = 1024;

    internal const int VersionOffset = 4;
    internal const int FlagsOffset = 6;
    internal const int CountOffset = 8;
    internal const int TableLengthOffset = 12;
    internal const int DataLengthOffset = 16;

    /// <summary>Table entry bytes besides the name: name length, kind, offset, length.</summary>
    internal const int EntryFixedSize = 2 + 1 + 4 + 4;

    public static ReadOnlySpan<byte> Magic => "RBDL"u8;
}
