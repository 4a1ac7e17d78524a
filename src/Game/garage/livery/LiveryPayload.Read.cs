/*
 * Turns the payload bytes of a livery file back into a Livery in one forward pass, with no seeking
 * back. Read makes a Reader for the one payload, and its cursor, nesting depth and type table are
 * shared by all the methods. ReadLivery walks the root node and hands the two lists to ReadList,
 * which calls ReadDecal or ReadGroup for each record. Those match members by name and pass the
 * kind byte to a typed reader, which either takes the value or skips the entry. Each method must
 * consume its entry exactly, because the next byte is taken as the next kind.
 */
using System.Buffers.Binary;
using System.Text;

namespace LE;

// Reading. The payload is the player's file and may be damaged or hostile: every count is checked
// against the bytes left before anything is allocated, unknown kinds and type names are refused,
// non-finite floats and integers that do not fit are refused, internal references read as missing,
// nesting stops at 16 levels, lists at 1,000 decals and 999 groups, texts at 256 characters, and a
// group repeating an earlier id is dropped. Members match by name in any order; others are skipped;
// a member absent keeps its zero value.
public static partial class LiveryPayload
{
    /// <summary>
    /// A livery from Write nests four levels deep (root, list, decal, vector), so 16 leaves room
    /// for unknown nodes. MaxTextLength binds member and type names as well as values, so a longer
    /// entry in TypeNames could not be read back.
    /// </summary>
    public const int MaxDepth = 16, MaxDecals = 1000, MaxGroups = 999, MaxTextLength = 256;

    /// <summary>Decodes a payload; throws <see cref="LiveryFormatException"/> and nothing else.</summary>
    public static Livery Read(byte[] bytes) => new Reader(bytes).ReadLivery();

    /// <summary>
    /// Serves a single payload: the cursor, depth and type table are never reset, and a failure
    /// leaves them as they stood.
    /// </summary>
    sealed class Reader(byte[] b)
    {
        int pos;
        int depth;
        /// <summary>
        /// Type ids as the payload assigns them. A type's name comes with its id once, and later
        /// entries may give the id alone, so this must outlive the node that first named the type.
        /// </summary>
        readonly Dictionary<int, Kind> types = new();

        static LiveryFormatException Fail(string why) => new(why);

        int Left => b.Length - pos;

        /// <summary>
        /// Must pass before the cursor moves. Comparing with the bytes left, not adding to the
        /// cursor, keeps a huge count from overflowing.
        /// </summary>
        void Need(int n)
        {
            if (n < 0 || n > Left) throw Fail("the payload ends early (EndOfStream)");
        }

        byte U8()
        {
            Need(1);
            return b[pos++];
        }

        int I32()
        {
            Need(4);
            int v = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos));
            pos += 4;
            return v;
        }

        long I64()
        {
            Need(8);
            long v = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(pos));
            pos += 8;
            return v;
        }

        /// <summary>
        /// Reads a flag byte, a four-byte count, then the characters: two bytes each for flag 1,
        /// one Latin-1 byte each for flag 0. The name "font" takes 1 + 4 + 8 = 13 bytes with flag 1
        /// and 9 with flag 0.
        /// </summary>
        string Text()
        {
            byte flag = U8();
            int count = I32();
            if (count < 0) throw Fail("a text of negative length");
            // Checked before the count is doubled or used for a string, so 2 * count stays at or
            // below 512.
            if (count > MaxTextLength) throw Fail("a text of " + count + " characters");
            if (flag == 1)
            {
                Need(2 * count);
                // Builds the string from UTF-16 code units read as little-endian, whatever the
                // machine's byte order; unpaired surrogates pass through unchanged.
                var s = string.Create(count, (b, pos), static (span, st) =>
                {
                    for (int i = 0; i < span.Length; i++) span[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(st.b.AsSpan(st.pos + 2 * i));
                });
                pos += 2 * count;
                return s;
            }
            if (flag == 0)
            {
                Need(count);
                var s = Encoding.Latin1.GetString(b, pos, count);
                pos += count;
                return s;
            }
            throw Fail("a text flag " + flag);
        }

        /// <summary>The type of a type entry; null for "no type".</summary>
        Kind? TypeEntry()
        {
            byte k = U8();
            // This form carries no id, so nothing more may be read here.
            if (k == UnnamedNull) return null;
            int id = I32();
            if (k == TypeId) return types.TryGetValue(id, out var known) ? known : throw Fail("an unknown type id " + id);
            if (k != TypeName) throw Fail("a type entry of kind 0x" + k.ToString("X2"));
            string name = Text();
            // The position in TypeNames is cast to Kind, so the table and the enum must keep the
            // same order.
            int i = Array.IndexOf(TypeNames, name);
            if (i < 0) throw Fail("an unknown type " + name);
            // Naming an id again with the same type is accepted; only a change of type is refused,
            // since earlier nodes already relied on the first meaning.
            if (types.TryGetValue(id, out var before) && before != (Kind)i) throw Fail("type id " + id + " named twice");
            types[id] = (Kind)i;
            return (Kind)i;
        }

        /// <summary>
        /// From NamedSByte to UnnamedBoolean, named kinds lie at even distances from the start:
        /// NamedInt 0x17 is 8 away, UnnamedInt 0x18 is 9. Undeclared kinds at even distances, such
        /// as 0x23, also count as named, and Skip refuses them after their name is read. When this
        /// is true the caller must read the name before the value.
        /// </summary>
        static bool IsNamed(byte k) => k is NamedRef or NamedStruct or NamedInternalRef or NamedNull
            || (k >= NamedSByte && k <= UnnamedBoolean && (k - NamedSByte) % 2 == 0);

        /// <summary>
        /// Each normal exit from a node lowers the depth again. The limit also bounds the
        /// recursion, so deep nesting ends in a format error and not a stack overflow.
        /// </summary>
        void Enter()
        {
            if (++depth > MaxDepth) throw Fail("nesting deeper than " + MaxDepth);
        }

        public Livery ReadLivery()
        {
            byte k = U8();
            if (k is not (UnnamedRef or NamedRef)) throw Fail("the root is no record");
            if (k == NamedRef) Text();
            if (TypeEntry() != Kind.Livery) throw Fail("the root is not a livery");
            // The node's reference id is read only to move past it; nothing looks objects up by
            // id.
            I32();
            Enter();
            var l = Livery.CreateUnset();
            for (k = U8(); k != EndOfNode; k = U8())
            {
                string? name = IsNamed(k) ? Text() : null;
                // The kind is tested too, so a null or internal reference under this name goes to
                // Skip and leaves the member alone.
                if (name == "decals" && k == NamedRef) l.decals = ReadList(Kind.DecalList, MaxDecals, ReadDecal);
                else if (name == "groups" && k == NamedRef) l.groups = DropRepeatedIds(ReadList(Kind.GroupList, MaxGroups, ReadGroup));
                else Skip(k);
            }
            depth--;
            return l;
        }

        static List<Livery.DecalGroup>? DropRepeatedIds(List<Livery.DecalGroup>? list)
        {
            if (list == null) return null;
            var seen = new HashSet<int>();
            // The first group with an id wins and order is kept: ids 3, 5, 3 become 3, 5.
            list.RemoveAll(g => !seen.Add(g.GroupId));
            return list;
        }

        /// <summary>A list node (its header read up to the type): the elements that are records of the list's element type; null when the node is not that list.</summary>
        List<T>? ReadList<T>(Kind listKind, int max, Func<T?> element) where T : class
        {
            var kind = TypeEntry();
            I32();
            Enter();
            // For a node of another type the list stays null, but the loop still runs to the end
            // marker so the cursor lands after the node.
            List<T>? list = kind == listKind ? new List<T>() : null;
            for (byte k = U8(); k != EndOfNode; k = U8())
            {
                if (k != StartOfArray || list == null)
                {
                    if (IsNamed(k)) Text();
                    Skip(k);
                    continue;
                }
                // The count is only a check on the claim. It neither sizes the list nor drives the
                // loop, which runs until EndOfArray.
                long count = I64();
                // Every element takes at least one byte.
                if (count < 0 || count > Left) throw Fail("an array claims " + count + " elements");
                if (count > max) throw Fail("more than " + max + " elements");
                for (byte e = U8(); e != EndOfArray; e = U8())
                {
                    if (e is UnnamedRef or NamedRef)
                    {
                        if (e == NamedRef) Text();
                        var item = element();
                        if (item != null) list.Add(item);
                        // Needed besides the check on the claimed count, because more records may
                        // follow than were claimed, and several arrays in one node add to the same
                        // list.
                        if (list.Count > max) throw Fail("more than " + max + " elements");
                        continue;
                    }
                    if (IsNamed(e)) Text();
                    Skip(e);
                }
            }
            depth--;
            return list;
        }

        /// <summary>
        /// Expects the kind byte and any name to be consumed already, and starts at the type entry.
        /// A record of another type is read to its end and gives null, which ReadList leaves out.
        /// </summary>
        Livery.Decal? ReadDecal()
        {
            if (TypeEntry() != Kind.Decal)
            {
                SkipBody();
                return null;
            }
            I32();
            Enter();
            var d = Livery.Decal.CreateUnset();
            for (byte k = U8(); k != EndOfNode; k = U8())
            {
                string? name = IsNamed(k) ? Text() : null;
                // The current value is passed as the fallback, so an entry of an unsuitable kind
                // leaves the member unchanged, while an unnamed entry has a null name and is
                // skipped. A repeated member overwrites the earlier one.
                switch (name)
                {
                    case "groupId": d.groupId = IntOr(k, d.groupId); break;
                    case "visible": d.visible = BoolOr(k, d.visible); break;
                    case "layer": d.layer = IntOr(k, d.layer); break;
                    case "type": d.type = TypeOr(k, d.type); break;
                    case "decalTextureIndex": d.decalTextureIndex = IntOr(k, d.decalTextureIndex); break;
                    case "position": d.position = VectorOr(k, d.position); break;
                    case "rotation": d.rotation = VectorOr(k, d.rotation); break;
                    case "scale": d.scale = VectorOr(k, d.scale); break;
                    case "mirrored": d.mirrored = BoolOr(k, d.mirrored); break;
                    case "mirroredFlip": d.mirroredFlip = BoolOr(k, d.mirroredFlip); break;
                    case "color": d.color = ColourOr(k, d.color); break;
                    case "text": d.text = StringOr(k, d.text); break;
                    case "font": d.font = IntOr(k, d.font); break;
                    case "fontStyle": d.fontStyle = IntOr(k, d.fontStyle); break;
                    case "fontEffect": d.fontEffect = IntOr(k, d.fontEffect); break;
                    default: Skip(k); break;
                }
            }
            depth--;
            return d;
        }

        Livery.DecalGroup? ReadGroup()
        {
            if (TypeEntry() != Kind.Group)
            {
                SkipBody();
                return null;
            }
            I32();
            Enter();
            var g = Livery.DecalGroup.CreateUnset();
            for (byte k = U8(); k != EndOfNode; k = U8())
            {
                string? name = IsNamed(k) ? Text() : null;
                // Here scale and rotation are single floats, unlike the vectors of the same names
                // in a decal.
                switch (name)
                {
                    case "GroupName": g.GroupName = StringOr(k, g.GroupName); break;
                    case "GroupId": g.GroupId = IntOr(k, g.GroupId); break;
                    case "Layer": g.Layer = IntOr(k, g.Layer); break;
                    case "scale": g.scale = FloatOr(k, g.scale); break;
                    case "rotation": g.rotation = FloatOr(k, g.rotation); break;
                    case "IsVisible": g.IsVisible = BoolOr(k, g.IsVisible); break;
                    case "Mirrored": g.Mirrored = BoolOr(k, g.Mirrored); break;
                    case "FlipMirrored": g.FlipMirrored = BoolOr(k, g.FlipMirrored); break;
                    default: Skip(k); break;
                }
            }
            depth--;
            return g;
        }

        /// <summary>The rest of a reference node whose type is not the expected one: its id and members.</summary>
        void SkipBody()
        {
            I32();
            SkipMembers(EndOfNode);
        }

        /// <summary>
        /// Reads up to the given end marker. The other end marker is not accepted in its place: it
        /// reaches Skip, which refuses it. Arrays count as a nesting level here, though not in
        /// ReadList.
        /// </summary>
        void SkipMembers(byte end)
        {
            Enter();
            for (byte k = U8(); k != end; k = U8())
            {
                if (IsNamed(k)) Text();
                Skip(k);
            }
            depth--;
        }

        /// <summary>Skips one entry whose kind (and name) was read; refuses kinds a livery never holds.</summary>
        void Skip(byte k)
        {
            switch (k)
            {
                case NamedRef or UnnamedRef:
                    // The type must be read even when the node is dropped, since an id first named
                    // inside it may be used by a later node.
                    TypeEntry();
                    SkipBody();
                    return;
                case NamedStruct or UnnamedStruct:
                    TypeEntry();
                    SkipMembers(EndOfNode);
                    return;
                case StartOfArray:
                    long count = I64();
                    if (count < 0 || count > Left) throw Fail("an array claims " + count + " elements");
                    SkipMembers(EndOfArray);
                    return;
                case NamedInternalRef or UnnamedInternalRef:
                    I32();
                    return;
                case NamedNull or UnnamedNull:
                    return;
                case NamedString or UnnamedString:
                    Text();
                    return;
                case NamedBoolean or UnnamedBoolean:
                    U8();
                    return;
                case NamedFloat or UnnamedFloat:
                    // Goes through the finite check, so a bad float fails the payload even in a
                    // member nobody uses.
                    Float();
                    return;
                case NamedDouble or UnnamedDouble:
                    Double();
                    return;
            }
            if (IntegerSize(k) is int n)
            {
                Need(n);
                pos += n;
                return;
            }
            throw Fail("an entry of kind 0x" + k.ToString("X2"));
        }

        /// <summary>
        /// Null doubles as the test for "not an integer", so the typed readers call this before
        /// Integer.
        /// </summary>
        static int? IntegerSize(byte k) => k switch
        {
            NamedSByte or UnnamedSByte or NamedByte or UnnamedByte => 1,
            NamedShort or UnnamedShort or NamedUShort or UnnamedUShort => 2,
            NamedInt or UnnamedInt or NamedUInt or UnnamedUInt => 4,
            NamedLong or UnnamedLong or NamedULong or UnnamedULong => 8,
            _ => null,
        };

        /// <summary>An integer entry's value as 64 bits (unsigned 64-bit values above the signed range refused).</summary>
        long Integer(byte k)
        {
            switch (k)
            {
                // Signedness matters when widening: byte 0xFF is -1 here and 255 as an unsigned
                // byte.
                case NamedSByte or UnnamedSByte: return (sbyte)U8();
                case NamedByte or UnnamedByte: return U8();
                case NamedShort or UnnamedShort: Need(2); pos += 2; return BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos - 2));
                case NamedUShort or UnnamedUShort: Need(2); pos += 2; return BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos - 2));
                case NamedInt or UnnamedInt: return I32();
                case NamedUInt or UnnamedUInt: return (uint)I32();
                case NamedLong or UnnamedLong: return I64();
                // Only the unsigned 64-bit kinds arrive here, because callers have ruled out
                // non-integers with IntegerSize.
                default:
                    ulong u = (ulong)I64();
                    if (u > long.MaxValue) throw Fail("an integer that does not fit");
                    return (long)u;
            }
        }

        /// <summary>
        /// Takes an integer of any width, so a long holding 7 reads as 7. A wrong kind gives the
        /// fallback, but an integer out of range, such as an unsigned 4294967295, fails the
        /// payload.
        /// </summary>
        int IntOr(byte k, int fallback)
        {
            if (IntegerSize(k) == null)
            {
                Skip(k);
                return fallback;
            }
            long v = Integer(k);
            if (v < int.MinValue || v > int.MaxValue) throw Fail("an integer that does not fit: " + v);
            return (int)v;
        }

        /// <summary>
        /// The writer stores this as an unsigned 64-bit integer, but any integer kind is taken.
        /// Values other than 0 and 1 are refused, not cast to an undefined enum value.
        /// </summary>
        DecalType TypeOr(byte k, DecalType fallback)
        {
            if (IntegerSize(k) == null)
            {
                Skip(k);
                return fallback;
            }
            long v = Integer(k);
            if (v is not (0 or 1)) throw Fail("a decal type " + v);
            return (DecalType)v;
        }

        bool BoolOr(byte k, bool fallback)
        {
            if (k is not (NamedBoolean or UnnamedBoolean))
            {
                Skip(k);
                return fallback;
            }
            // Any nonzero byte counts as true.
            return U8() != 0;
        }

        float Float()
        {
            Need(4);
            float v = BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(pos));
            pos += 4;
            if (!float.IsFinite(v)) throw Fail("a float that is not finite");
            return v;
        }

        double Double()
        {
            Need(8);
            double v = BinaryPrimitives.ReadDoubleLittleEndian(b.AsSpan(pos));
            pos += 8;
            // The bound keeps the later cast to float from giving infinity: 1e39 is refused here.
            if (!double.IsFinite(v) || Math.Abs(v) > float.MaxValue) throw Fail("a double that is not a finite float");
            return v;
        }

        float FloatOr(byte k, float fallback)
        {
            if (k is NamedFloat or UnnamedFloat) return Float();
            if (k is NamedDouble or UnnamedDouble) return (float)Double();
            Skip(k);
            return fallback;
        }

        string? StringOr(byte k, string? fallback)
        {
            if (k is NamedString or UnnamedString) return Text();
            // An explicit null replaces the current text, whereas an entry of another kind leaves
            // it.
            if (k is NamedNull or UnnamedNull) return null;
            Skip(k);
            return fallback;
        }

        Vector3 VectorOr(byte k, Vector3 fallback)
        {
            Span<float> f = stackalloc float[4];
            // Floats are taken by order, not name: X, Y, Z. The buffer has room for a fourth,
            // which is read and ignored.
            return Floats(k, Kind.Vector, f) ? new Vector3(f[0], f[1], f[2]) : fallback;
        }

        Color ColourOr(byte k, Color fallback)
        {
            Span<float> f = stackalloc float[4];
            return Floats(k, Kind.Colour, f) ? new Color(f[0], f[1], f[2], f[3]) : fallback;
        }

        /// <summary>A struct node of the given type: its first unnamed floats (others skipped); false (node skipped) for any other entry.</summary>
        bool Floats(byte k, Kind want, Span<float> into)
        {
            if (k is not (NamedStruct or UnnamedStruct))
            {
                Skip(k);
                return false;
            }
            var kind = TypeEntry();
            if (kind != want)
            {
                SkipMembers(EndOfNode);
                return false;
            }
            Enter();
            int n = 0;
            for (byte e = U8(); e != EndOfNode; e = U8())
            {
                // Once the buffer is full, further floats fall through to Skip, so they are still
                // checked and the cursor stays in step.
                if (e is UnnamedFloat or UnnamedDouble && n < into.Length)
                {
                    into[n++] = FloatOr(e, 0f);
                    continue;
                }
                if (IsNamed(e)) Text();
                Skip(e);
            }
            depth--;
            return true;
        }
    }
}
