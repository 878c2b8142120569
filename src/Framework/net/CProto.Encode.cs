/*
 * Turns values and message objects into a big-endian binary form. Encode picks the form from the
 * declared type and the value; arrays and messages are built in a temporary stream, with elements
 * going back through Encode and fields through EncodeProto. A false from any nested value travels
 * up to the outermost call. The BitConvertToBytes overloads give the bytes of a single number
 * without a stream.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;

namespace Client;

public static partial class CProto
{
    /// <summary>
    /// Keeps the ordered fields of each message type, so reflection runs on first use and later
    /// calls reuse the array. The arrays are shared and must not be changed.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> PublicFields = new();

    /// <summary>
    /// Writes <paramref name="value"/> as its declared <paramref name="type"/>:
    /// int, short, long, float and double big-endian; bool as one byte; byte as
    /// the value and 0x00; string, byte array, other arrays and message objects
    /// as a 16-bit length prefix and their content. Returns false, writing nothing
    /// of the value, when the value does not fit its type; content over 32767
    /// bytes raises an <see cref="OverflowException"/>.
    /// </summary>
    public static bool Encode(Stream stream, Type type, object? value)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(type);
        Span<byte> scratch = stackalloc byte[8];
        // Value and declared type must both match: an int declared as long finds no case here and
        // is refused below, not widened.
        switch (value)
        {
            case int i when type == typeof(int):
                BinaryPrimitives.WriteInt32BigEndian(scratch, i);
                stream.Write(scratch[..4]);
                return true;
            case short s when type == typeof(short):
                BinaryPrimitives.WriteInt16BigEndian(scratch, s);
                stream.Write(scratch[..2]);
                return true;
            case bool b when type == typeof(bool):
                stream.WriteByte(b ? (byte)1 : (byte)0);
                return true;
            case long l when type == typeof(long):
                BinaryPrimitives.WriteInt64BigEndian(scratch, l);
                stream.Write(scratch);
                return true;
            case float f when type == typeof(float):
                BinaryPrimitives.WriteSingleBigEndian(scratch, f);
                stream.Write(scratch[..4]);
                return true;
            case double d when type == typeof(double):
                BinaryPrimitives.WriteDoubleBigEndian(scratch, d);
                stream.Write(scratch);
                return true;
            case byte b when type == typeof(byte):
                // A byte takes two bytes in the stream: 7 becomes 07 00.
                scratch[0] = b;
                scratch[1] = 0;
                stream.Write(scratch[..2]);
                return true;
        }
        // Reached by a null or mismatched value, and by primitives without a case above, such as
        // uint.
        if (type.IsPrimitive) return false;
        if (type == typeof(string))
        {
            // Null is written like an empty string, a zero prefix alone, so a reader cannot tell
            // them apart.
            if (value is not (string or null)) return false;
            WritePrefixed(stream, Encoding.UTF8.GetBytes((string?)value ?? ""));
            return true;
        }
        if (type == typeof(byte[]))
        {
            if (value is not (byte[] or null)) return false;
            WritePrefixed(stream, (byte[]?)value ?? []);
            return true;
        }
        // A null array or message becomes a zero prefix, the same bytes as an empty array.
        if (value == null)
        {
            WritePrefix(stream, 0);
            return true;
        }
        if (!type.IsInstanceOfType(value)) return false;
        // The length has to be written before the content, so the content is collected here first.
        // It also keeps a failed element or field from leaving a partial value in the target
        // stream.
        using var content = new MemoryStream();
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            foreach (var element in (Array)value)
                if (!Encode(content, elementType, element)) return false;
        }
        else if (!EncodeProto(content, value))
        {
            return false;
        }
        // The prefix counts bytes, not elements: an int array {1, 2} has prefix 00 08. The buffer
        // may be larger than what was written, hence the cut to Length.
        WritePrefixed(stream, content.GetBuffer().AsSpan(0, (int)content.Length));
        return true;
    }

    /// <summary>Writes one typed value; <see cref="Encode"/> with <typeparamref name="T"/> as the declared type.</summary>
    public static bool Encoder<T>(Stream stream, T value) => Encode(stream, typeof(T), value);

    /// <summary>Encodes every public field of the message object, in declaration order; false at the first that fails.</summary>
    public static bool EncodeProto(Stream stream, object message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Uses the runtime type, so a derived message also writes its own fields. No prefix is
        // added here, and fields written before a failing one remain in the stream.
        foreach (var field in PublicFields.GetOrAdd(message.GetType(), DeclaredPublicFields))
            if (!Encode(stream, field.FieldType, field.GetValue(message))) return false;
        return true;
    }

    /// <summary>
    /// Gives the same bytes as Encode on any machine: 1 becomes 00 00 00 01.
    /// </summary>
    public static byte[] BitConvertToBytes(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        return bytes;
    }

    /// <summary>
    /// Two bytes, high one first: 258 becomes 01 02.
    /// </summary>
    public static byte[] BitConvertToBytes(short value)
    {
        var bytes = new byte[2];
        BinaryPrimitives.WriteInt16BigEndian(bytes, value);
        return bytes;
    }

    public static byte[] BitConvertToBytes(long value)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteInt64BigEndian(bytes, value);
        return bytes;
    }

    /// <summary>
    /// Writes the IEEE 754 bits: 1 becomes 3F 80 00 00.
    /// </summary>
    public static byte[] BitConvertToBytes(float value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteSingleBigEndian(bytes, value);
        return bytes;
    }

    public static byte[] BitConvertToBytes(double value)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteDoubleBigEndian(bytes, value);
        return bytes;
    }

    /// <summary>
    /// Reflection promises no order, so the fields are sorted by metadata token. The stream carries
    /// no field names, so moving a field in a message class changes the format.
    /// </summary>
    private static FieldInfo[] DeclaredPublicFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    private static void WritePrefixed(Stream stream, ReadOnlySpan<byte> content)
    {
        // The prefix goes first, so content that is too long throws before any of its bytes are
        // written.
        WritePrefix(stream, content.Length);
        stream.Write(content);
    }

    private static void WritePrefix(Stream stream, int length)
    {
        Span<byte> prefix = stackalloc byte[2];
        // Without checked, 32768 would wrap to -32768 and give a false length; the largest prefix
        // is 7F FF.
        BinaryPrimitives.WriteInt16BigEndian(prefix, checked((short)length));
        stream.Write(prefix);
    }
}
