using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace SerializationCustom;

/// <summary>An unreadable save file: the one error the save-file reader reports.</summary>
public sealed class SaveFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The content of a save file: the pairs in file order and the dictionary's change counter.</summary>
public sealed record StringMapFile(OrderedDictionary<string, string?> Map, int Version);

/// <summary>
/// The save file's binary layout: a string-to-string dictionary as a serialised object graph in the
/// published remoting binary format. Writing produces exactly one layout (header, dictionary,
/// comparer, pair array, one record per pair with reused strings, end). Reading uses the safe
/// decoder of System.Formats.Nrbf and accepts only the records that layout uses.
/// </summary>
public static class StringMapNrbf
{
    const string Library = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    const string StringType = "System.String, " + Library;
    public const string DictionaryClass = "System.Collections.Generic.Dictionary`2[[" + StringType + "],[" + StringType + "]]";
    public const string PairClass = "System.Collections.Generic.KeyValuePair`2[[" + StringType + "],[" + StringType + "]]";
    public const string ComparerClass = "System.Collections.Generic.InternalStringComparer";

    /// <summary>Files above this size are refused rather than read into memory (a real save is well under a megabyte).</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    // Record type bytes.
    const byte Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, BinaryObjectString = 6, BinaryArray = 7,
        MemberReference = 9, ObjectNull = 10, MessageEnd = 11;
    const byte BinaryTypePrimitive = 0, BinaryTypeString = 1, BinaryTypeSystemClass = 3, PrimitiveInt32 = 8;

    const int DictionaryId = 1, ComparerId = 2, ArrayId = 3, FirstFreeId = 4;

    /// <summary>The capacity a hash table would have for this many pairs: the smallest prime not below it (at least 3); 0 when empty.</summary>
    public static int HashSizeFor(int count)
    {
        if (count <= 0) return 0;
        for (int n = Math.Max(3, count); ; n++)
            if (IsPrime(n)) return n;
    }

    static bool IsPrime(int n)
    {
        if (n < 2) return false;
        if (n % 2 == 0) return n == 2;
        for (int d = 3; (long)d * d <= n; d += 2)
            if (n % d == 0) return false;
        return true;
    }

    // Writing.

    /// <summary>Encodes the pairs, in order, with the given change counter.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, string?>> pairs, int count, int version)
    {
        var w = new Writer(256 + count * 24);
        w.Byte(Header);
        w.Int(DictionaryId);
        w.Int(-1);
        w.Int(1);
        w.Int(0);

        w.Byte(SystemClassWithMembersAndTypes);
        w.Int(DictionaryId);
        w.Lps(DictionaryClass);
        w.Int(4);
        w.Lps("Version");
        w.Lps("Comparer");
        w.Lps("HashSize");
        w.Lps("KeyValuePairs");
        w.Byte(BinaryTypePrimitive);
        w.Byte(BinaryTypeSystemClass);
        w.Byte(BinaryTypePrimitive);
        w.Byte(BinaryTypeSystemClass);
        w.Byte(PrimitiveInt32);
        w.Lps(ComparerClass);
        w.Byte(PrimitiveInt32);
        w.Lps(PairClass + "[]");
        w.Int(version);
        w.Byte(MemberReference);
        w.Int(ComparerId);
        w.Int(HashSizeFor(count));
        w.Byte(MemberReference);
        w.Int(ArrayId);

        w.Byte(SystemClassWithMembersAndTypes);
        w.Int(ComparerId);
        w.Lps(ComparerClass);
        w.Int(0);

        w.Byte(BinaryArray);
        w.Int(ArrayId);
        w.Byte(0); // single
        w.Int(1);
        w.Int(count);
        w.Byte(BinaryTypeSystemClass);
        w.Lps(PairClass);

        int nextId = FirstFreeId;
        int firstPairId = 0;
        int written = 0;
        var strings = new Dictionary<string, int>(count * 2, StringComparer.Ordinal);
        foreach (var (key, value) in pairs)
        {
            int pairId = -nextId++;
            if (written == 0)
            {
                firstPairId = pairId;
                w.Byte(SystemClassWithMembersAndTypes);
                w.Int(pairId);
                w.Lps(PairClass);
                w.Int(2);
                w.Lps("key");
                w.Lps("value");
                w.Byte(BinaryTypeString);
                w.Byte(BinaryTypeString);
            }
            else
            {
                w.Byte(ClassWithId);
                w.Int(pairId);
                w.Int(firstPairId);
            }
            WriteString(w, key, strings, ref nextId);
            WriteString(w, value, strings, ref nextId);
            written++;
        }
        if (written != count) throw new ArgumentException("count does not match the pairs", nameof(count));
        w.Byte(MessageEnd);
        return w.ToArray();
    }

    static void WriteString(Writer w, string? s, Dictionary<string, int> strings, ref int nextId)
    {
        if (s == null)
        {
            w.Byte(ObjectNull);
            return;
        }
        if (strings.TryGetValue(s, out int id))
        {
            w.Byte(MemberReference);
            w.Int(id);
            return;
        }
        id = nextId++;
        strings.Add(s, id);
        w.Byte(BinaryObjectString);
        w.Int(id);
        w.Lps(s);
    }

    /// <summary>A growable little-endian byte buffer with length-prefixed UTF-8 strings.</summary>
    sealed class Writer(int capacity)
    {
        byte[] buf = new byte[Math.Max(64, capacity)];
        int len;

        void Ensure(int extra)
        {
            if (len + extra <= buf.Length) return;
            Array.Resize(ref buf, Math.Max(buf.Length * 2, len + extra));
        }

        public void Byte(byte b)
        {
            Ensure(1);
            buf[len++] = b;
        }

        public void Int(int v)
        {
            Ensure(4);
            BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(len), v);
            len += 4;
        }

        /// <summary>The UTF-8 byte count as a 7-bit variable-length integer, then the bytes.</summary>
        public void Lps(string s)
        {
            int n = Encoding.UTF8.GetByteCount(s);
            Ensure(5 + n);
            uint v = (uint)n;
            while (v >= 0x80)
            {
                buf[len++] = (byte)(v | 0x80);
                v >>= 7;
            }
            buf[len++] = (byte)v;
            len += Encoding.UTF8.GetBytes(s, buf.AsSpan(len));
        }

        public byte[] ToArray() => buf.AsSpan(0, len).ToArray();
    }

    // Reading.

    /// <summary>
    /// Decodes a save file. Gives null for a well-formed stream whose root is not the string
    /// dictionary; throws <see cref="SaveFormatException"/> (and nothing else) for a stream that
    /// cannot be decoded or that uses records the save layout does not.
    /// </summary>
    public static StringMapFile? Read(byte[] bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new SaveFormatException("the file is larger than " + MaxFileBytes + " bytes");
        try
        {
            var root = NrbfDecoder.Decode(new MemoryStream(bytes, false), out var records, null, false);
            if (root is not ClassRecord dict || dict.RecordType != SerializationRecordType.SystemClassWithMembersAndTypes
                || !dict.TypeNameMatches(typeof(Dictionary<string, string>)))
                return null;
            foreach (var r in records.Values)
                if (r.RecordType is not (SerializationRecordType.SystemClassWithMembersAndTypes or SerializationRecordType.ClassWithId
                    or SerializationRecordType.BinaryArray or SerializationRecordType.BinaryObjectString))
                    throw new SaveFormatException("unexpected " + r.RecordType + " record");
            return ReadDictionary(dict, bytes.Length);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or DecoderFallbackException
            or IOException or InvalidOperationException or KeyNotFoundException or InvalidCastException)
        {
            throw new SaveFormatException(e.Message, e);
        }
    }

    static StringMapFile ReadDictionary(ClassRecord dict, int fileLength)
    {
        int version = dict.HasMember("Version") && dict.GetRawValue("Version") is int v ? v : 0;
        var map = new OrderedDictionary<string, string?>(StringComparer.Ordinal);
        if (!dict.HasMember("KeyValuePairs") || dict.GetRawValue("KeyValuePairs") == null) return new StringMapFile(map, version);
        if (dict.GetArrayRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> array)
            throw new SaveFormatException("the pairs are not a single-dimensional array");
        // Every pair takes at least nine bytes, so a longer array is a lie; refuse it before allocating it.
        if (array.Length > fileLength / 9) throw new SaveFormatException("the pair array claims " + array.Length + " pairs");
        foreach (var item in array.GetArray(allowNulls: false))
        {
            if (item is not ClassRecord pair || !pair.TypeNameMatches(typeof(KeyValuePair<string, string>)))
                throw new SaveFormatException("a pair is not a string pair");
            string key = pair.GetString("key") ?? throw new SaveFormatException("a pair has no key");
            if (!map.TryAdd(key, pair.GetString("value"))) throw new SaveFormatException("the key '" + key + "' appears twice");
        }
        return new StringMapFile(map, version);
    }
}
