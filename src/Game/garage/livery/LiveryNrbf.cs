using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace LE;

/// <summary>
/// The outer layer of a ".lvy" file: a remoting binary stream whose root is one byte array holding
/// the payload. Writing gives exactly that stream (header, single primitive byte array, end: the
/// payload plus 28 bytes); reading takes the root of any well-formed stream through the safe decoder
/// of System.Formats.Nrbf and uses it only when it is a byte array. Any thread.
/// </summary>
public static class LiveryNrbf
{
    /// <summary>Bytes around the payload: 27 before it, 1 after.</summary>
    public const int Overhead = 28;

    /// <summary>The stream around a payload.</summary>
    public static byte[] Wrap(ReadOnlySpan<byte> payload)
    {
        var b = new byte[payload.Length + Overhead];
        b[0] = 0x00; // SerializationHeaderRecord
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), 1); // root id
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(5), -1); // header id
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(9), 1); // major version
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(13), 0); // minor version
        b[17] = 0x0F; // ArraySinglePrimitive
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), 1); // object id
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), payload.Length);
        b[26] = 0x02; // primitive type Byte
        payload.CopyTo(b.AsSpan(27));
        b[^1] = 0x0B; // MessageEnd
        return b;
    }

    /// <summary>The byte array at the root of a stream; throws <see cref="LiveryFormatException"/> (and nothing else) otherwise.</summary>
    public static byte[] Unwrap(byte[] file)
    {
        try
        {
            var root = NrbfDecoder.Decode(new MemoryStream(file, false), out _, null, false);
            if (root is not SZArrayRecord<byte> array) throw new LiveryFormatException("the root is not a byte array");
            // A byte array longer than the file that holds it is a lie; refuse it before allocating it.
            if (array.Length > file.Length) throw new LiveryFormatException("the byte array claims " + array.Length + " bytes");
            return array.GetArray();
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or DecoderFallbackException
            or IOException or InvalidOperationException or KeyNotFoundException or InvalidCastException or ArgumentException or OverflowException)
        {
            throw new LiveryFormatException(e.Message);
        }
    }
}
