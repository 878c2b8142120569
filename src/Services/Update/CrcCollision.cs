using Engine.Assets;

namespace Services.Update;

/// <summary>
/// Makes changed bytes keep a CRC-32: CRC-32 is linear over GF(2), so the four
/// bytes at any offset can be chosen to give any CRC. This is why a CRC in a file
/// list protects against damage, never against someone who wants a file changed.
/// </summary>
public static class CrcCollision
{
    /// <summary>Overwrites the four bytes at <paramref name="offset"/> so that the CRC-32 of <paramref name="data"/> becomes <paramref name="crc"/>.</summary>
    public static void Patch(byte[] data, int offset, uint crc)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(offset, data.Length - 4);
        data.AsSpan(offset, 4).Clear();
        // With the four bytes zero the CRC is c0; each of their 32 bits flips a fixed set of CRC bits
        // (depending only on how many bytes follow), so the wanted bits solve a 32 x 32 linear system.
        var needed = Crc32.Compute(data) ^ crc;
        var effects = new uint[32];
        var probe = new byte[data.Length - offset];
        var zeroCrc = Crc32.Compute(probe);
        for (var bit = 0; bit < 32; bit++)
        {
            probe.AsSpan(0, 4).Clear();
            probe[bit / 8] = (byte)(1 << (bit % 8));
            effects[bit] = Crc32.Compute(probe) ^ zeroCrc;
        }
        var choice = Solve(effects, needed);
        for (var i = 0; i < 4; i++) data[offset + i] = (byte)(choice >> (8 * i));
    }

    /// <summary>The bits x (bit i chooses effects[i]) whose effects XOR to <paramref name="target"/>, by Gaussian elimination.</summary>
    private static uint Solve(uint[] effects, uint target)
    {
        // Each row: the effect (32 bits) and which input bits make it up.
        var rows = effects.Select((e, i) => (Effect: e, Inputs: 1u << i)).ToArray();
        var pivots = new List<(uint Effect, uint Inputs, int Bit)>();
        foreach (var row in rows)
        {
            var (effect, inputs) = row;
            foreach (var p in pivots)
                if ((effect >> p.Bit & 1) != 0)
                {
                    effect ^= p.Effect;
                    inputs ^= p.Inputs;
                }
            if (effect == 0) continue;
            var bit = 31 - uint.LeadingZeroCount(effect);
            // Keep every pivot's bit unique across the others.
            for (var j = 0; j < pivots.Count; j++)
                if ((pivots[j].Effect >> (int)bit & 1) != 0) pivots[j] = (pivots[j].Effect ^ effect, pivots[j].Inputs ^ inputs, pivots[j].Bit);
            pivots.Add((effect, inputs, (int)bit));
        }
        uint x = 0, rest = target;
        foreach (var p in pivots)
            if ((rest >> p.Bit & 1) != 0)
            {
                rest ^= p.Effect;
                x ^= p.Inputs;
            }
        if (rest != 0) throw new InvalidOperationException("The four bytes cannot reach that CRC.");
        return x;
    }
}
