/*
 * Checks the bytes CProto.Encode writes for a value of a given type, compared as hex text. Numbers
 * are big-endian; strings, arrays and message objects carry a two-byte length that counts the
 * bytes of their content, not their elements. Null is written as length zero. Values that do not
 * match their type return false, while content too long for the prefix throws.
 */
using Client;

namespace Framework.Tests.Net;

public class CProtoEncodeTests
{
    private static string Encoded(Type type, object? value)
    {
        using var stream = new MemoryStream();
        Assert.True(CProto.Encode(stream, type, value));
        return Convert.ToHexString(stream.ToArray());
    }

    /// <summary>
    /// Prefixes nest: the array of "a" and "" holds 0001 61 and 0000, five bytes in all, so it
    /// starts with 0005. The text "hé" counts 3 because é takes two bytes in UTF-8.
    /// </summary>
    public static TheoryData<Type, object?, string> Values => new()
    {
        { typeof(int), 0x01020304, "01020304" },
        { typeof(short), (short)-2, "FFFE" },
        { typeof(bool), true, "01" },
        { typeof(bool), false, "00" },
        { typeof(long), 1L, "0000000000000001" },
        { typeof(float), 1.0f, "3F800000" },
        { typeof(double), 1.0, "3FF0000000000000" },
        { typeof(byte), (byte)7, "0700" },                       // a byte takes two bytes
        { typeof(string), "hé", "000368C3A9" },
        { typeof(string), null, "0000" },
        { typeof(byte[]), new byte[] { 1, 2 }, "00020102" },
        { typeof(int[]), new[] { 1, 2 }, "00080000000100000002" },
        { typeof(string[]), new[] { "a", "" }, "0005000161" + "0000" },
        { typeof(int[]), null, "0000" },
        { typeof(Point), null, "0000" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_are_written_big_endian_with_length_prefixes(Type type, object? value, string expected)
    {
        Assert.Equal(expected, Encoded(type, value));
    }

    public sealed class Point
    {
        public short X;
        public short Y;
    }

    /// <summary>
    /// Declaration order is the wire order, so moving a field changes the expected bytes. The
    /// private field and both properties are there to prove that they are not written.
    /// </summary>
    public sealed class Move
    {
        public int Id;
        public string Name = "";
        public Point To = new();
        public bool Run;
        private int _notSent = 99;
        public int NotAField { get; set; } = 5;

        public int Hidden => _notSent;
    }

    [Fact]
    public void Message_objects_write_their_public_fields_in_declaration_order()
    {
        var move = new Move { Id = 7, Name = "ab", To = new Point { X = 1, Y = -1 }, Run = true };

        // The outer length is 15 (000F): 4 for Id, 2 + 2 for Name, 2 + 4 for To and 1 for Run.
        Assert.Equal("000F" + "00000007" + "00026162" + "0004" + "0001FFFF" + "01", Encoded(typeof(Move), move));
    }

    [Fact]
    public void A_value_that_does_not_fit_its_type_fails_and_writes_nothing()
    {
        using var stream = new MemoryStream();

        Assert.False(CProto.Encode(stream, typeof(int), "7"));
        Assert.False(CProto.Encode(stream, typeof(Point[]), new[] { new Move() }));
        Assert.False(CProto.Encode(stream, typeof(int[]), new long[] { 1 }));
        // A mismatch inside an array is met after the array itself has been accepted, so this also
        // proves that no length prefix is left behind in the stream.
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void Content_over_32767_bytes_overflows()
    {
        using var stream = new MemoryStream();

        // The prefix is a signed 16-bit number, so 32767 is the largest length; one byte more must
        // throw rather than wrap to a negative length.
        Assert.True(CProto.Encode(stream, typeof(string), new string('x', 32767)));
        Assert.Throws<OverflowException>(() => CProto.Encode(stream, typeof(string), new string('x', 32768)));
    }

    [Fact]
    public void Encoder_writes_one_typed_value()
    {
        using var stream = new MemoryStream();

        // No type is passed here; the value 41 is written as a four-byte int, 0x29.
        Assert.True(CProto.Encoder(stream, 41));

        Assert.Equal("00000029", Convert.ToHexString(stream.ToArray()));
    }

    [Fact]
    public void BitConvertToBytes_is_big_endian_for_every_width()
    {
        Assert.Equal("FFFFFFFE", Convert.ToHexString(CProto.BitConvertToBytes(-2)));
        Assert.Equal("0102", Convert.ToHexString(CProto.BitConvertToBytes((short)0x0102)));
        Assert.Equal("0000000100000002", Convert.ToHexString(CProto.BitConvertToBytes(0x0000000100000002L)));
        Assert.Equal("C0000000", Convert.ToHexString(CProto.BitConvertToBytes(-2.0f)));
        Assert.Equal("4000000000000000", Convert.ToHexString(CProto.BitConvertToBytes(2.0)));
    }
}
