namespace Packer.Build;

/// <summary>
/// Data the build makes instead of reading a file (sample payloads of a given size): a
/// xorshift stream seeded by the asset's name, so the same name always gives the same bytes
/// and different names give unrelated ones that do not compress.
/// </summary>
public static class GeneratedData
{
    public static byte[] Make(string seedName, int length)
    {
        // FNV-1a of the name; never 0, which xorshift cannot leave.
        var state = 14695981039346656037UL;
        foreach (var c in seedName) state = (state ^ c) * 1099511628211UL;
        if (state == 0) state = 1;
        var bytes = new byte[length];
        for (var i = 0; i < length; i += 8)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            var word = state;
            for (var j = i; j < Math.Min(i + 8, length); j++, word >>= 8) bytes[j] = (byte)word;
        }
        return bytes;
    }
}
