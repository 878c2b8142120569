using System.Buffers.Binary;

namespace Packer.Scripts;

/// <summary>
/// Masks a script archive so that the client's unmasking restores it. The
/// mask is a keystream XOR seeded by the first four bytes (which stay as they
/// are), so masking and unmasking are the same operation.
/// </summary>
internal static class ScriptArchiveMask
{
    public static void Mask(byte[] data)
    {
        if (data.Length < 4) return;
        var seed = BinaryPrimitives.ReadUInt32LittleEndian(data);
        for (var i = 4; i < data.Length; i++)
        {
            if (i % 4 == 0) seed = unchecked(seed * 1103515245u + 12345u);
            data[i] ^= (byte)(seed >> (8 * (i % 4)));
        }
    }
}
