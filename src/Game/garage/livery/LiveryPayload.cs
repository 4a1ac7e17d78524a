using System.Buffers.Binary;

namespace LE;

/// <summary>A livery payload or file that is refused: the one error the livery reader reports.</summary>
public sealed class LiveryFormatException(string message) : Exception(message);

/// <summary>
/// The object-graph payload of a ".lvy" file: entries that each start with a kind byte, little-endian
/// numbers, texts as a flag, a count and the characters. Writing gives one layout (the livery, its
/// list of decals, its list of groups, each record's members in a fixed order, type names from one
/// fixed table). Any thread (no shared state).
/// </summary>
public static partial class LiveryPayload
{
    // Entry kinds.
    internal const byte NamedRef = 0x01, UnnamedRef = 0x02, NamedStruct = 0x03, UnnamedStruct = 0x04, EndOfNode = 0x05,
        StartOfArray = 0x06, EndOfArray = 0x07, NamedInternalRef = 0x09, UnnamedInternalRef = 0x0A,
        NamedSByte = 0x0F, UnnamedSByte = 0x10, NamedByte = 0x11, UnnamedByte = 0x12, NamedShort = 0x13, UnnamedShort = 0x14,
        NamedUShort = 0x15, UnnamedUShort = 0x16, NamedInt = 0x17, UnnamedInt = 0x18, NamedUInt = 0x19, UnnamedUInt = 0x1A,
        NamedLong = 0x1B, UnnamedLong = 0x1C, NamedULong = 0x1D, UnnamedULong = 0x1E, NamedFloat = 0x1F, UnnamedFloat = 0x20,
        NamedDouble = 0x21, UnnamedDouble = 0x22, NamedString = 0x27, UnnamedString = 0x28, NamedBoolean = 0x2B, UnnamedBoolean = 0x2C,
        NamedNull = 0x2D, UnnamedNull = 0x2E, TypeName = 0x2F, TypeId = 0x30;

    /// <summary>The types a livery payload names, in the order a full livery first writes them.</summary>
    internal enum Kind { Livery, DecalList, Decal, Vector, Colour, GroupList, Group }

    /// <summary>The one fixed table of type names; the reader maps names back by it and refuses any other.</summary>
    internal static readonly string[] TypeNames =
    [
        "LE.Livery, Apexline.Game",
        "System.Collections.Generic.List`1[[LE.Livery+Decal, Apexline.Game]], System.Private.CoreLib",
        "LE.Livery+Decal, Apexline.Game",
        "System.Numerics.Vector3, System.Private.CoreLib",
        "Apexline.Engine.Color, Apexline.Engine",
        "System.Collections.Generic.List`1[[LE.Livery+DecalGroup, Apexline.Game]], System.Private.CoreLib",
        "LE.Livery+DecalGroup, Apexline.Game",
    ];

    /// <summary>Encodes a livery (missing lists as nulls, missing texts as nulls).</summary>
    public static byte[] Write(Livery l)
    {
        var w = new Writer(256 + (l.decals?.Count ?? 0) * 720 + (l.groups?.Count ?? 0) * 200);
        w.RefNode(null, Kind.Livery);
        WriteList(w, "decals", Kind.DecalList, l.decals, WriteDecal);
        WriteList(w, "groups", Kind.GroupList, l.groups, WriteGroup);
        w.End();
        return w.ToArray();
    }

    /// <summary>A list member: a named reference node holding an array of records, or a named null when the list is missing.</summary>
    static void WriteList<T>(Writer w, string name, Kind kind, List<T>? list, Action<Writer, T> item)
    {
        if (list == null)
        {
            w.Null(name);
            return;
        }
        w.RefNode(name, kind);
        w.Array(list.Count);
        foreach (var x in list) item(w, x);
        w.EndArray();
        w.End();
    }

    // Each member's kind and name, encoded once: a livery of 200 decals writes 3,000 of them.
    static byte[] H(byte kind, string name)
    {
        var w = new Writer(6 + 2 * name.Length);
        w.Named(kind, name);
        return w.ToArray();
    }

    static readonly byte[] HGroupId = H(NamedInt, "groupId"), HVisible = H(NamedBoolean, "visible"), HLayer = H(NamedInt, "layer"),
        HType = H(NamedULong, "type"), HTexture = H(NamedInt, "decalTextureIndex"), HPosition = H(NamedStruct, "position"),
        HRotation = H(NamedStruct, "rotation"), HScale = H(NamedStruct, "scale"), HMirrored = H(NamedBoolean, "mirrored"),
        HMirroredFlip = H(NamedBoolean, "mirroredFlip"), HColor = H(NamedStruct, "color"), HText = H(NamedString, "text"),
        HTextNull = H(NamedNull, "text"), HFont = H(NamedInt, "font"), HFontStyle = H(NamedInt, "fontStyle"), HFontEffect = H(NamedInt, "fontEffect"),
        HGroupName = H(NamedString, "GroupName"), HGroupNameNull = H(NamedNull, "GroupName"), HGId = H(NamedInt, "GroupId"),
        HGLayer = H(NamedInt, "Layer"), HGScale = H(NamedFloat, "scale"), HGRotation = H(NamedFloat, "rotation"),
        HIsVisible = H(NamedBoolean, "IsVisible"), HGMirrored = H(NamedBoolean, "Mirrored"), HFlipMirrored = H(NamedBoolean, "FlipMirrored");

    static void WriteDecal(Writer w, Livery.Decal d)
    {
        w.RefNode(null, Kind.Decal);
        w.Int(HGroupId, d.groupId);
        w.Bool(HVisible, d.visible);
        w.Int(HLayer, d.layer);
        w.ULong(HType, (ulong)(uint)d.type);
        w.Int(HTexture, d.decalTextureIndex);
        w.Vector(HPosition, d.position);
        w.Vector(HRotation, d.rotation);
        w.Vector(HScale, d.scale);
        w.Bool(HMirrored, d.mirrored);
        w.Bool(HMirroredFlip, d.mirroredFlip);
        w.Colour(HColor, d.color);
        w.String(HText, HTextNull, d.text);
        w.Int(HFont, d.font);
        w.Int(HFontStyle, d.fontStyle);
        w.Int(HFontEffect, d.fontEffect);
        w.End();
    }

    static void WriteGroup(Writer w, Livery.DecalGroup g)
    {
        w.RefNode(null, Kind.Group);
        w.String(HGroupName, HGroupNameNull, g.GroupName);
        w.Int(HGId, g.GroupId);
        w.Int(HGLayer, g.Layer);
        w.Float(HGScale, g.scale);
        w.Float(HGRotation, g.rotation);
        w.Bool(HIsVisible, g.IsVisible);
        w.Bool(HGMirrored, g.Mirrored);
        w.Bool(HFlipMirrored, g.FlipMirrored);
        w.End();
    }

    /// <summary>A growable little-endian buffer that numbers types and reference objects in order of first appearance.</summary>
    sealed class Writer(int capacity)
    {
        byte[] buf = new byte[Math.Max(64, capacity)];
        int len;
        readonly int[] typeIds = [-1, -1, -1, -1, -1, -1, -1];
        int nextTypeId, nextRefId;

        void Ensure(int extra)
        {
            if (len + extra <= buf.Length) return;
            System.Array.Resize(ref buf, Math.Max(buf.Length * 2, len + extra));
        }

        void Byte(byte b)
        {
            Ensure(1);
            buf[len++] = b;
        }

        void Int32(int v)
        {
            Ensure(4);
            BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(len), v);
            len += 4;
        }

        void Single(float v)
        {
            Ensure(4);
            BinaryPrimitives.WriteSingleLittleEndian(buf.AsSpan(len), v);
            len += 4;
        }

        /// <summary>Flag 1, the count, then each character as a UTF-16 code unit.</summary>
        void Text(string s)
        {
            Ensure(5 + 2 * s.Length);
            buf[len++] = 1;
            BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(len), s.Length);
            len += 4;
            if (BitConverter.IsLittleEndian)
            {
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(s.AsSpan()).CopyTo(buf.AsSpan(len));
                len += 2 * s.Length;
                return;
            }
            foreach (char ch in s)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(buf.AsSpan(len), ch);
                len += 2;
            }
        }

        void Head(byte named, byte unnamed, string? name)
        {
            if (name == null)
            {
                Byte(unnamed);
                return;
            }
            Named(named, name);
        }

        /// <summary>A named entry's head: the kind byte, then the name as a text.</summary>
        public void Named(byte kind, string name)
        {
            Byte(kind);
            Text(name);
        }

        void TypeEntry(Kind k)
        {
            int i = (int)k;
            if (typeIds[i] >= 0)
            {
                Byte(TypeId);
                Int32(typeIds[i]);
                return;
            }
            typeIds[i] = nextTypeId++;
            Byte(TypeName);
            Int32(typeIds[i]);
            Text(TypeNames[i]);
        }

        public void RefNode(string? name, Kind k)
        {
            Head(NamedRef, UnnamedRef, name);
            TypeEntry(k);
            Int32(nextRefId++);
        }

        public void Array(int count)
        {
            Byte(StartOfArray);
            Ensure(8);
            BinaryPrimitives.WriteInt64LittleEndian(buf.AsSpan(len), count);
            len += 8;
        }

        public void EndArray() => Byte(EndOfArray);

        public void End() => Byte(EndOfNode);

        public void Null(string name) => Head(NamedNull, UnnamedNull, name);

        void Bytes(byte[] head)
        {
            Ensure(head.Length);
            head.CopyTo(buf, len);
            len += head.Length;
        }

        public void Int(byte[] head, int v)
        {
            Bytes(head);
            Int32(v);
        }

        public void ULong(byte[] head, ulong v)
        {
            Bytes(head);
            Ensure(8);
            BinaryPrimitives.WriteUInt64LittleEndian(buf.AsSpan(len), v);
            len += 8;
        }

        public void Bool(byte[] head, bool v)
        {
            Bytes(head);
            Byte(v ? (byte)1 : (byte)0);
        }

        public void Float(byte[] head, float v)
        {
            Bytes(head);
            Single(v);
        }

        public void String(byte[] head, byte[] nullHead, string? v)
        {
            if (v == null)
            {
                Bytes(nullHead);
                return;
            }
            Bytes(head);
            Text(v);
        }

        public void Vector(byte[] head, Vector3 v)
        {
            Bytes(head);
            TypeEntry(Kind.Vector);
            UnnamedFloats(v.X, v.Y, v.Z);
            End();
        }

        public void Colour(byte[] head, Color c)
        {
            Bytes(head);
            TypeEntry(Kind.Colour);
            UnnamedFloats(c.R, c.G, c.B);
            Byte(UnnamedFloat);
            Single(c.A);
            End();
        }

        void UnnamedFloats(float x, float y, float z)
        {
            Byte(UnnamedFloat);
            Single(x);
            Byte(UnnamedFloat);
            Single(y);
            Byte(UnnamedFloat);
            Single(z);
        }

        public byte[] ToArray() => buf.AsSpan(0, len).ToArray();
    }
}
