using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using System.Text;

namespace Apexline.Game.Garage;

/// <summary>
/// The network form of a customisation record: 180 bytes that every peer lays out the same way,
/// each field read and written at its own little-endian offset (never through the struct's memory
/// layout). Integers are signed 32-bit; booleans one byte then three zero bytes; texts are a count
/// and fixed slots of UTF-32 code points. A value type that allocates nothing. Peers' bytes are
/// untrusted: reading a text clamps its count into the capacity and turns a slot that is no Unicode
/// scalar value into U+FFFD; nothing here throws. Any thread (a value).
/// </summary>
public struct NetworkCustomizationData
{
    public const int Size = 180;
    public const int PlateCapacity = 8;
    public const int DigitsCapacity = 4;

    // Offsets of the wire format.
    public const int OffInit = 0, OffPaintjob = 4, OffPaintBase = 8, OffPaintRed = 12, OffPaintGreen = 16, OffPaintBlue = 20,
        OffMetallic = 24, OffSmoothness = 28, OffClearCoat = 32, OffHeadlights = 36, OffWindshield = 40, OffPlateBackground = 44,
        OffPlateText = 48, OffCamber = 84, OffSuspension = 88, OffBrakeRot = 92, OffBrakePaint = 96, OffTyre = 100, OffRim = 104,
        OffRimSize = 108, OffRimColor = 112, OffRimMetallic = 116, OffRimSmoothness = 120, OffDecalSet = 124, OffDigits = 128,
        OffDigitsBackground = 148, OffDigitsFont = 152, OffDigitsEnabled = 156, OffDigitsColor = 160, OffDigitsColorOutline = 164,
        OffAssistTCS = 168, OffAssistABS = 172, OffAssistESP = 176;

    [InlineArray(Size)]
    struct Buffer
    {
        byte b0;
    }

    Buffer data;

    /// <summary>The record as received: the first 180 bytes of <paramref name="bytes"/> (a shorter span leaves the rest zero).</summary>
    public static NetworkCustomizationData FromBytes(ReadOnlySpan<byte> bytes)
    {
        var n = new NetworkCustomizationData();
        bytes[..Math.Min(bytes.Length, Size)].CopyTo(n.Bytes);
        return n;
    }

    /// <summary>Copies the 180 bytes into <paramref name="destination"/> (at least 180 long).</summary>
    public readonly void CopyTo(Span<byte> destination) => ReadOnlyBytes.CopyTo(destination);

    /// <summary>The byte at an offset (tests and the wire).</summary>
    public readonly byte this[int offset] => data[offset];

    // The bytes as a span; through MemoryMarshal, which the JIT turns into a plain address.
    [UnscopedRef]
    Span<byte> Bytes => MemoryMarshal.CreateSpan(ref Unsafe.As<Buffer, byte>(ref data), Size);

    [UnscopedRef]
    readonly ReadOnlySpan<byte> ReadOnlyBytes => MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<Buffer, byte>(ref Unsafe.AsRef(in data)), Size);

    /// <summary>The signed 32-bit little-endian integer at an offset (0..176).</summary>
    public readonly int ReadInt(int offset) => BinaryPrimitives.ReadInt32LittleEndian(ReadOnlyBytes[offset..]);

    /// <summary>Writes a signed 32-bit little-endian integer at an offset (0..176).</summary>
    public void WriteInt(int offset, int v) => BinaryPrimitives.WriteInt32LittleEndian(Bytes[offset..], v);

    public bool init { readonly get => data[OffInit] != 0; set => data[OffInit] = value ? (byte)1 : (byte)0; }

    /// <summary>Never set by packing: the record's race-number switch is not sent.</summary>
    public bool digitsEnabled { readonly get => data[OffDigitsEnabled] != 0; set => data[OffDigitsEnabled] = value ? (byte)1 : (byte)0; }

    public int assistTCS { readonly get => ReadInt(OffAssistTCS); set => WriteInt(OffAssistTCS, value); }
    public int assistABS { readonly get => ReadInt(OffAssistABS); set => WriteInt(OffAssistABS, value); }
    public int assistESP { readonly get => ReadInt(OffAssistESP); set => WriteInt(OffAssistESP, value); }

    /// <summary>Stores text as a count and code points cut after the capacity; lone surrogates become U+FFFD; slots past the count are zeroed.</summary>
    public void WriteText(int offset, int capacity, string? text)
    {
        var span = Bytes.Slice(offset, 4 + capacity * 4);
        span.Clear();
        int n = 0;
        // EnumerateRunes gives U+FFFD for a lone surrogate and a pair as one code point.
        foreach (var rune in (text ?? "").EnumerateRunes())
        {
            if (n == capacity) break;
            BinaryPrimitives.WriteInt32LittleEndian(span[(4 + n * 4)..], rune.Value);
            n++;
        }
        BinaryPrimitives.WriteInt32LittleEndian(span, n);
    }

    /// <summary>The text at an offset: the count clamped to 0..capacity, each slot that is no scalar value as U+FFFD.</summary>
    public readonly string ReadText(int offset, int capacity)
    {
        capacity = Math.Clamp(capacity, 0, PlateCapacity);
        int count = Math.Clamp(ReadInt(offset), 0, capacity);
        // Every code point takes at most two UTF-16 units.
        Span<char> chars = stackalloc char[2 * 8];
        int len = 0;
        for (int i = 0; i < count; i++)
        {
            int v = ReadInt(offset + 4 + i * 4);
            var rune = Rune.IsValid(v) ? new Rune(v) : Rune.ReplacementChar;
            len += rune.EncodeToUtf16(chars[len..]);
        }
        return new string(chars[..len]);
    }
}
