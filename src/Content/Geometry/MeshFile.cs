/*
 * Turns a mesh into bytes and back. ToBytes writes a magic number, the name and then six arrays,
 * each led by its element count; FromBytes reads the same sequence, so the two must change
 * together. Load adds the disk read in front of FromBytes. Unreadable or malformed input is logged
 * and comes back as null, so callers have to check.
 */
using System.Text;

namespace Apexline.Content.Geometry;

/// <summary>
/// Our mesh file (".mesh"): a small little-endian binary of the mesh's arrays, written the same
/// byte for byte for the same mesh. Reading refuses files that are cut or claim absurd sizes.
/// </summary>
public static class MeshFile
{
    /// <summary>
    /// Little-endian writing puts the low byte 0x41 first, so a file starts with the letters A, X,
    /// M, 1 in that order.
    /// </summary>
    const uint Magic = 0x314D5841; // "AXM1"
    const int MaxElements = 16 * 1024 * 1024;

    public static byte[] ToBytes(Mesh m)
    {
        using var ms = new MemoryStream();
        // The inner using flushes the writer before ToArray runs, and the true argument leaves the
        // stream open afterwards.
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            w.Write(Magic);
            w.Write(m.Name);
            WriteArray(w, m.Vertices, v => { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); });
            WriteArray(w, m.Normals, v => { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); });
            WriteArray(w, m.UV, v => { w.Write(v.X); w.Write(v.Y); });
            WriteArray(w, m.UV2, v => { w.Write(v.X); w.Write(v.Y); });
            WriteArray(w, m.Indices, w.Write);
            WriteArray(w, m.SubMeshStarts, w.Write);
        }
        return ms.ToArray();
    }

    static void WriteArray<T>(BinaryWriter w, T[] a, Action<T> write)
    {
        w.Write(a.Length);
        foreach (var x in a) write(x);
    }

    public static Mesh? FromBytes(byte[] bytes, string source)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            if (r.ReadUInt32() != Magic) throw new InvalidDataException("not a mesh file");
            var m = new Mesh { Name = r.ReadString() };
            m.Vertices = ReadArray(r, () => new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
            m.Normals = ReadArray(r, () => new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
            m.UV = ReadArray(r, () => new Vector2(r.ReadSingle(), r.ReadSingle()));
            m.UV2 = ReadArray(r, () => new Vector2(r.ReadSingle(), r.ReadSingle()));
            m.Indices = ReadArray(r, r.ReadInt32);
            m.SubMeshStarts = ReadArray(r, r.ReadInt32);
            // The uint cast catches negatives in the same test: -1 becomes 4294967295, which is
            // past any array length.
            foreach (int i in m.Indices)
                if ((uint)i >= (uint)m.Vertices.Length) throw new InvalidDataException("index out of range");
            // Bounds are not stored in the file, so they are rebuilt from the vertices.
            m.RecalculateBounds();
            return m;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException)
        {
            Log.Error("Cannot read mesh " + source + " (Reason: " + e.Message + ")");
            return null;
        }
    }

    static T[] ReadArray<T>(BinaryReader r, Func<T> read)
    {
        int n = r.ReadInt32();
        // Checked before allocating, so a corrupt count cannot request a huge array.
        if (n < 0 || n > MaxElements) throw new InvalidDataException("bad array length " + n);
        var a = new T[n];
        for (int i = 0; i < n; i++) a[i] = read();
        return a;
    }

    public static Mesh? Load(string path)
    {
        try
        {
            return FromBytes(File.ReadAllBytes(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot read mesh " + path + " (Reason: " + e.Message + ")");
            return null;
        }
    }
}
