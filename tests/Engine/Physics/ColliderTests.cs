namespace Apexline.Tests.Engine.Physics;

using Physics = Apexline.Engine.Physics;

public class ColliderTests
{
    /// <summary>A mesh collider of either kind on a static object at the origin, its mesh set as given.</summary>
    static Collider MeshOn(string kind, Mesh? mesh)
    {
        var o = new SceneObject(kind);
        if (kind == "convex") o.AddComponent<ConvexCollider>().Mesh = mesh;
        else o.AddComponent<MeshCollider>().Mesh = mesh;
        return o.GetComponent<Collider>()!;
    }

    // Off the mesh's diagonals, where a ray could slip between two triangles.
    static bool HitFromAbove() => Physics.RayCast(new Vector3(0.2f, 5, 0.1f), -Vector3.UnitY, 10f);

    public static TheoryData<string, string, string?> Meshes => new()
    {
        // Builders add the collider first and give it its mesh afterwards: no mesh yet is not a fault.
        { "convex", "no mesh yet", null },
        { "mesh", "no mesh yet", null },
        { "mesh", "degenerate", "MeshCollider refused: every triangle of the mesh degenerate is degenerate" },
    };

    // Degenerate shapes of every kind are in RigidBodyTests; here, the mesh whose every triangle is a line.
    static Mesh? Build(string mesh) => mesh == "degenerate"
        ? new Mesh { Name = "degenerate", Vertices = [Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX], Indices = [0, 1, 2] }
        : null;

    [Theory]
    [MemberData(nameof(Meshes))]
    public void AMeshColliderWithoutAMeshIsInertAndSilentAndADegenerateMeshIsRefused(string kind, string mesh, string? error)
    {
        using var t = new TestHost();
        if (error != null) t.ExpectError(error);
        using var log = new LogCapture();
        MeshOn(kind, Build(mesh));
        Assert.False(HitFromAbove());
        Assert.Equal(error == null ? [] : [error], log.Errors.Select(e => e[(e.IndexOf(':') + 2)..]));
    }

    [Theory]
    [InlineData("convex")]
    [InlineData("mesh")]
    public void AMeshGivenLaterMakesTheColliderSolid(string kind)
    {
        using var t = new TestHost();
        var c = MeshOn(kind, null);
        Assert.False(HitFromAbove());
        var box = Primitives.Box(Vector3.One);
        if (c is ConvexCollider convex) convex.Mesh = box; else ((MeshCollider)c).Mesh = box;
        Assert.True(HitFromAbove());
    }
}
