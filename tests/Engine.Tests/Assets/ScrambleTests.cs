/*
 * Checks the byte masking of archives, whose first four bytes are the seed and stay readable, and
 * the plain XOR with one key byte. Both change the array in place, so tests that compare with the
 * earlier content keep a clone or write the bytes out.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class ScrambleTests
{
    [Fact]
    public void Unmask_follows_the_seeded_generator_byte_by_byte()
    {
        // Seed 1 (little-endian); it advances before bytes 4 and 8, and each byte takes the seed byte of its position.
        byte[] data = [1, 0, 0, 0, 0, 0, 0, 0, 0];
        Assert.True(Scramble.UnmaskArchive(data));

        var seed = unchecked(1u * 1103515245u + 12345u);
        var next = unchecked(seed * 1103515245u + 12345u);
        // The data after the seed is zero, so unmasking leaves the generator's own bytes there.
        // Bytes 4 to 7 show the first advance from low to high, and byte 8 the low byte of the
        // second.
        byte[] expected = [1, 0, 0, 0, (byte)seed, (byte)(seed >> 8), (byte)(seed >> 16), (byte)(seed >> 24), (byte)next];
        Assert.Equal(expected, data);
    }

    [Fact]
    public void Masking_then_unmasking_restores_the_archive_and_keeps_its_header()
    {
        // 1031 bytes are the 4 of the seed and 1027 masked ones, which is no multiple of four, so
        // the last seed value is only partly used.
        var plain = new byte[1031];
        new Random(42).NextBytes(plain);
        var archive = (byte[])plain.Clone();

        Assert.True(Scramble.MaskArchive(archive));
        Assert.Equal(plain[..4], archive[..4]);
        Assert.NotEqual(plain[4..], archive[4..]);

        Assert.True(Scramble.UnmaskArchive(archive));
        Assert.Equal(plain, archive);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void Archives_no_longer_than_the_seed_are_left_unchanged(int length)
    {
        var data = Enumerable.Range(10, length).Select(i => (byte)i).ToArray();
        var before = (byte[])data.Clone();

        // Four bytes are a complete seed with nothing to unmask, which counts as success; fewer
        // cannot hold a seed and give false.
        Assert.Equal(length == 4, Scramble.UnmaskArchive(data));
        Assert.Equal(before, data);
    }

    [Fact]
    public void Xor_twice_restores_and_key_zero_changes_nothing()
    {
        byte[] data = [0x00, 0x5A, 0xFF];
        Scramble.Xor(data, 0x5A);
        Assert.Equal(new byte[] { 0x5A, 0x00, 0xA5 }, data);
        Scramble.Xor(data, 0x5A);
        // XOR with 0 keeps each byte, so the result still equals the data restored by the second
        // pass.
        Scramble.Xor(data, 0);
        Assert.Equal(new byte[] { 0x00, 0x5A, 0xFF }, data);
    }
}
