/*
 * Checks the CRC-32 code against known values and against ByteByByte, a plain loop that uses the
 * same table but takes one byte at a time. Because both share BuildTable, a wrong table would pass
 * that comparison, so the table has its own test.
 */
using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class Crc32Tests
{
    [Theory]
    [InlineData("123456789", "cbf43926")]
    [InlineData("", "0")]
    [InlineData("a", "e8b7be43")]
    public void Known_check_values_as_file_lists_write_them(string ascii, string expected)
    {
        // The text form is lower-case hex without leading zeros, which is why the empty input
        // gives "0".
        Assert.Equal(expected, Crc32.ToText(Crc32.Compute(Encoding.ASCII.GetBytes(ascii))));
    }

    [Fact]
    public void Matches_the_one_byte_table_loop_on_random_data_of_every_tail_length()
    {
        var random = new Random(1234);
        var data = new byte[70_000];
        random.NextBytes(data);
        // The lengths sit on and around multiples of 8, 16 and 64. The longest leaves 8 bytes, the
        // largest start offset that Next(0, 9) returns, so the slice always fits.
        foreach (var length in new[] { 1, 2, 7, 8, 9, 15, 16, 17, 63, 64, 65, 1000, 4097, data.Length - 8 })
        {
            // Unaligned starts, so the wide steps meet every alignment.
            var slice = data.AsSpan(random.Next(0, 9), length);
            Assert.Equal(ByteByByte(slice), Crc32.Compute(slice));
        }
    }

    private static uint ByteByByte(ReadOnlySpan<byte> data)
    {
        var table = Crc32.BuildTable();
        // The register starts with all bits set and is inverted at the end; for empty input the
        // two cancel out to 0.
        var register = ~0u;
        foreach (var b in data) register = table[(register ^ b) & 0xFF] ^ (register >> 8);
        return ~register;
    }

    [Fact]
    public void One_byte_table_is_the_classic_one()
    {
        var table = Crc32.BuildTable();
        Assert.Equal(256, table.Length);
        Assert.Equal(0u, table[0]);
        Assert.Equal(0x77073096u, table[1]);
        Assert.Equal(0x2D02EF8Du, table[255]);
    }
}
