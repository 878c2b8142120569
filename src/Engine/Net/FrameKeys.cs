using Engine.Assets;

namespace Engine.Net;

/// <summary>
/// The values a game client and its server must share to read each other's
/// frames: the 128 mask values and the checksum modulus. They come from the
/// build settings file, so both sides read the same table.
/// </summary>
public sealed class FrameKeys
{
    public const string MaskTableKey = "frameMaskTable";
    public const string ChecksumModulusKey = "frameChecksumModulus";
    public const int MaskCount = 128;

    private readonly int[] _masks;

    // The masks as 16-bit words, written twice so that a vector of words can be
    // loaded from any starting index without wrapping.
    private readonly ushort[] _maskWords = new ushort[MaskCount * 2];

    // The masks as bytes, twice over, so a vector of masks from any index can be read without wrapping.
    private readonly byte[] _maskBytes = new byte[MaskCount * 2];

    public FrameKeys(ReadOnlySpan<int> masks, int checksumModulus)
    {
        if (masks.Length != MaskCount) throw new ArgumentException($"The mask table needs {MaskCount} values, not {masks.Length}.", nameof(masks));
        if (checksumModulus <= 0) throw new ArgumentOutOfRangeException(nameof(checksumModulus), checksumModulus, "The checksum modulus must be positive.");
        _masks = masks.ToArray();
        ChecksumModulus = checksumModulus;
        for (var i = 0; i < _maskWords.Length; i++) _maskWords[i] = (ushort)_masks[i % MaskCount];
        for (var i = 0; i < _maskBytes.Length; i++) _maskBytes[i] = (byte)_masks[i % MaskCount];
    }

    /// <summary>Reads <see cref="MaskTableKey"/> (128 byte values) and <see cref="ChecksumModulusKey"/>.</summary>
    public static FrameKeys FromSettings(SettingsFile settings)
    {
        var bytes = settings.GetBytes(MaskTableKey);
        if (bytes.Length != MaskCount) throw new InvalidDataException($"{settings.Source}: \"{MaskTableKey}\" needs {MaskCount} values, not {bytes.Length}.");
        var masks = new int[MaskCount];
        for (var i = 0; i < MaskCount; i++) masks[i] = bytes[i];
        var modulus = settings.GetInt(ChecksumModulusKey);
        if (modulus <= 0) throw new InvalidDataException($"{settings.Source}: \"{ChecksumModulusKey}\" must be positive.");
        return new FrameKeys(masks, modulus);
    }

    public ReadOnlySpan<int> Masks => _masks;

    public int ChecksumModulus { get; }

    /// <summary>m(index): the mask value at <paramref name="index"/> modulo 128 (index taken as unsigned).</summary>
    public int Mask(int index) => _masks[index & (MaskCount - 1)];

    /// <summary>The masks as 16-bit words, twice over: a run of up to 128 words may start at any index below 128.</summary>
    internal ReadOnlySpan<ushort> MaskWords => _maskWords;

    internal ReadOnlySpan<byte> MaskBytes => _maskBytes;
}
