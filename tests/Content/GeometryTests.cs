/*
 * Checks three geometry tools on small made-up meshes. Splitting must limit the vertices in each
 * piece without losing triangles or area, mesh files must give back what was written and answer
 * damaged bytes with null and a logged error, and the builder must order a triangle's corners by
 * the outward direction it is given.
 */
using Apexline.Content.Geometry;

namespace Apexline.Tests.Content;

public class GeometryTests
{
    [Fact]
    public void BigMeshesAreCutIntoPiecesThatSixteenBitIndicesCanDraw()
    {
        // 300 cells a side need 301 x 301 vertices, more than the 65,536 that a 16-bit index can
        // tell apart.
        var big = Primitives.Plane(100f, 100f, 300); // 90,601 vertices
        var pieces = MeshSplit.Split(big);
        Assert.True(pieces.Count >= 2);
        Assert.All(pieces, p => Assert.True(p.Vertices.Length <= MeshSplit.MaxVertices));
        Assert.Equal(big.TriangleCount, pieces.Sum(p => p.TriangleCount));
        // The same surface: the pieces' triangles' area adds up to the plane's.
        static double Area(Mesh m)
        {
            double a = 0;
            for (int i = 0; i < m.Indices.Length; i += 3)
                a += Vector3.Cross(m.Vertices[m.Indices[i + 1]] - m.Vertices[m.Indices[i]], m.Vertices[m.Indices[i + 2]] - m.Vertices[m.Indices[i]]).Length() * 0.5f;
            return a;
        }
        // The plane is 100 by 100, hence 10,000; the tolerance of 1 absorbs float rounding summed
        // over the many small triangles.
        Assert.Equal(10000.0, pieces.Sum(Area), 1.0);
        Assert.Equal(pieces.Count, MeshSplit.DrawCalls(big));
        Assert.Single(MeshSplit.Split(Primitives.Box(Vector3.One)));
    }

    [Fact]
    public void MeshFilesRoundTripAndRefuseDamage()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One);
        // A second submesh gives SubMeshStarts something to get wrong.
        b.Sub(1).CylinderX(new Vector3(2, 0, 0), 0.5f, 0.2f, 12);
        var m = b.ToMesh("Test");
        var bytes = MeshFile.ToBytes(m);
        var back = MeshFile.FromBytes(bytes, "test")!;
        Assert.Equal(m.Vertices, back.Vertices);
        Assert.Equal(m.Indices, back.Indices);
        Assert.Equal(m.UV2, back.UV2);
        Assert.Equal(m.SubMeshStarts, back.SubMeshStarts);
        // Writing the read mesh again also covers stored data that the lines above do not compare.
        Assert.Equal(bytes, MeshFile.ToBytes(back));
        Log.WriteToConsole = false;
        TestLog.ExpectError("Cannot read mesh cut");
        TestLog.ExpectError("Cannot read mesh huge");
        Assert.Null(MeshFile.FromBytes(bytes[..(bytes.Length / 2)], "cut"));
        var bad = (byte[])bytes.Clone();
        // The offset depends on the mesh's name: 4 + 1 + 4 puts the count at byte 9, so it must
        // change along with the name. The damage goes into a clone, leaving the good bytes as they
        // were.
        BitConverter.GetBytes(int.MaxValue).CopyTo(bad, 4 + 1 + "Test".Length); // the vertex count
        Assert.Null(MeshFile.FromBytes(bad, "huge"));
    }

    [Fact]
    public void FacesGivenWithTheirOutsideWindClockwiseSeenFromThere()
    {
        var b = new MeshBuilder();
        // Listed counter-clockwise seen from above: the builder turns it round to face up.
        int a = b.Vertex(new(0, 0, 0), Vector3.UnitY, Vector2.Zero), c = b.Vertex(new(1, 0, 0), Vector3.UnitY, Vector2.Zero), d = b.Vertex(new(0, 0, 1), Vector3.UnitY, Vector2.Zero);
        b.Triangle(a, c, d, Vector3.UnitY);
        var m = b.ToMesh("t");
        // In the order given, (1,0,0) x (0,0,1) is (0,-1,0), which points down. A positive Y
        // therefore shows that the builder swapped two corners.
        var n = Vector3.Cross(m.Vertices[m.Indices[1]] - m.Vertices[m.Indices[0]], m.Vertices[m.Indices[2]] - m.Vertices[m.Indices[0]]);
        Assert.True(n.Y > 0f);
    }
}
