/*
 * Tests the queries that ask the physics world what a ray, a swept shape or a volume meets. Each
 * test opens a TestHost, places static colliders at known spots and compares the answer with
 * distances worked out from their faces. The helpers build boxes, a wall scene shared by the
 * swept-shape tests, and a point-in-triangle check for road hits. The last test compares batched
 * queries with single ones in a world of cars.
 */
namespace Apexline.Tests.Engine.Physics;

using Physics = Apexline.Engine.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// Compares by distance between the points, so the tolerance covers the three axes together.
    /// </summary>
    static void Near(Vector3 e, Vector3 a, float tol = 1e-3f) => Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    /// <summary>
    /// No RigidBody is added, which makes the box static. By default it is solid, unturned and on
    /// layer 0.
    /// </summary>
    static BoxCollider StaticBox(string name, Vector3 pos, Vector3 size, int layer = 0, bool trigger = false, Quaternion? rot = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetPositionAndRotation(pos, rot ?? Quaternion.Identity);
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    [Fact]
    public void RayHitsABoxAtItsFaceWithPointNormalAndDistance()
    {
        using var t = new TestHost();
        // A unit box scaled 2 on a parent turned 90° about Y, its collider offset: the face nearest the ray is at z = 3.
        var parent = new SceneObject("parent");
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.Position = new Vector3(0, 0, 5);
        var box = child.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.5f, 0, 0); // local +x is world -z under the turn, scaled 2: centre at z = 4
        // The direction has length 2 on purpose: the distance must still come out as 3 in world
        // units, not 1.5.
        Assert.True(Physics.RayCast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));
        Near(new Vector3(0, 0, 3), hit.Point);
        Near(new Vector3(0, 0, -1), hit.Normal);
        Assert.Equal(3f, hit.Distance, 3);
        Assert.Same(box, hit.Collider);
        // A static box has no body to report, and a triangle index of -1 marks a hit on something
        // that is not a mesh.
        Assert.Null(hit.RigidBody);
        Assert.Equal(-1, hit.TriangleIndex);
        // The face is at 3, so a ray of 2.9 ends just before it.
        Assert.False(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 2.9f));
    }

    /// <summary>
    /// Include and Ignore are stated by the caller, while Default follows
    /// Physics.QueriesHitTriggers. That is why the Default rows change their answer with the global
    /// flag and the Ignore row finds the solid box although the flag is on.
    /// </summary>
    [Theory]
    [InlineData(TriggerFilter.Default, true, "trigger")]
    [InlineData(TriggerFilter.Include, true, "trigger")]
    [InlineData(TriggerFilter.Ignore, true, "solid")]
    [InlineData(TriggerFilter.Default, false, "solid")]
    public void LayerMasksAndTriggerFiltersChooseWhatIsHit(TriggerFilter filter, bool hitTriggersGlobally, string expected)
    {
        using var t = new TestHost();
        StaticBox("trigger", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        StaticBox("solid", new Vector3(0, 0, 4), Vector3.One);
        StaticBox("other layer", new Vector3(0, 0, 1), Vector3.One, layer: 8);
        Physics.QueriesHitTriggers = hitTriggersGlobally;
        // The nearest box is on layer 8, which this mask removes, so the choice is between the
        // trigger at z = 2 and the solid box at z = 4.
        Assert.True(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, ~(1 << 8), filter));
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.True(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Layers.Everything, filter));
        Assert.Equal("other layer", hit.Collider!.Name);
        // No box is on layer 3, so a mask of that layer alone finds nothing.
        Assert.False(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 3, filter));
    }

    [Fact]
    public void CastsIgnoreTheCollidersTheyStartInButOverlapsReportThem()
    {
        using var t = new TestHost();
        // This box surrounds the origin, where the casts below begin, as a car's own collider
        // surrounds its sensors.
        var own = StaticBox("own car", Vector3.Zero, new Vector3(2, 1, 4));
        StaticBox("ahead", new Vector3(0, 0, 10), new Vector3(2, 1, 1));
        Assert.True(Physics.RayCast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("ahead", hit.Collider!.Name);
        // The box ahead has its near face at z = 9.5. The ray travels all of it, the box cast 2
        // less for its half length, and the sphere cast 0.5 less for its radius.
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.True(Physics.BoxCast(Vector3.Zero, new Vector3(1, 0.5f, 2), Vector3.UnitZ, out hit, Quaternion.Identity, 50f));
        Assert.Equal("ahead", hit.Collider!.Name);
        Assert.Equal(7.5f, hit.Distance, 2);
        Near(new Vector3(0, 0, -1), hit.Normal);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out hit, 50f));
        Assert.Equal("ahead", hit.Collider!.Name);
        Assert.Equal(9f, hit.Distance, 2);
        Near(new Vector3(0, 0, 9.5f), hit.Point, 0.05f);
        Assert.Equal([own], Physics.OverlapBox(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity));
        // This sphere reaches from z = 0 to 10 and touches both boxes; the next one covers 5 to 7
        // and fits in the gap between them.
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(0, 0, 5), 5f).Length);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 6), 1f));
    }

    [Fact]
    public void RayCastAllReturnsEveryHitNearestFirst()
    {
        using var t = new TestHost();
        // The far box is created first, so the expected order can come only from sorting by
        // distance. The third box has its face at 29.5, outside the range of 20.
        StaticBox("far", new Vector3(0, 0, 8), Vector3.One);
        StaticBox("near", new Vector3(0, 0, 3), Vector3.One);
        StaticBox("beyond", new Vector3(0, 0, 30), Vector3.One);
        var hits = Physics.RayCastAll(Vector3.Zero, Vector3.UnitZ, 20f);
        Assert.Equal(["near", "far"], hits.Select(h => h.Collider!.Name));
        Assert.Equal([2.5f, 7.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void OverlapsListTheirFindsInCreationOrderAndAppendAfterEarlierEntries()
    {
        using var t = new TestHost();
        var first = StaticBox("first", new Vector3(3, 0, 0), Vector3.One);
        StaticBox("second", new Vector3(-3, 0, 0), Vector3.One);
        StaticBox("third", new Vector3(0, 0, 0), Vector3.One);
        var list = new List<Collider> { first }; // an earlier entry stays where it is
        // The return value counts the finds of this call, 3, and not the list's length, which
        // becomes 4. The list is neither cleared nor checked for duplicates, so "first" appears
        // twice. The finds come in creation order: "third" is closest to the centre but last.
        Assert.Equal(3, Physics.OverlapBox(Vector3.Zero, new Vector3(4, 1, 1), Quaternion.Identity, list));
        Assert.Equal(["first", "first", "second", "third"], list.Select(c => c.Name));
    }

    [Fact]
    public void RoadRaysReportTriangleSubMeshAndMaterialAndPassThroughBackFaces()
    {
        using var t = new TestHost();
        var asphalt = new PhysicsMaterial("asphalt");
        var grass = new PhysicsMaterial("grass");
        var road = PhysicsScenes.Road(100, 4, asphalt, grass);
        var mesh = road.Mesh!;
        // Five units inside the road's radius lies on the asphalt, five units outside it on the
        // grass. Starting at y = 5 makes the distance to the surface 5.
        var inner = new Vector3(0, 5, PhysicsScenes.RoadRadius - 5f);
        Assert.True(Physics.RayCast(inner, Vector3.UnitY * -1, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Near(Vector3.UnitY, hit.Normal);
        Assert.Same(asphalt, hit.Material);
        Assert.Equal(0, hit.SubMesh);
        // The triangle reported is one that contains the point.
        int tri = hit.TriangleIndex;
        Assert.InRange(tri, 0, mesh.TriangleCount - 1);
        // A triangle index counts triangles, so its three corners start at three times that index
        // in Indices.
        var (a, b, c) = (mesh.Vertices[mesh.Indices[tri * 3]], mesh.Vertices[mesh.Indices[tri * 3 + 1]], mesh.Vertices[mesh.Indices[tri * 3 + 2]]);
        Assert.True(InTriangleXZ(hit.Point, a, b, c));
        Assert.True(Physics.RayCast(new Vector3(0, 5, PhysicsScenes.RoadRadius + 5f), -Vector3.UnitY, out hit));
        Assert.Same(grass, hit.Material);
        Assert.Equal(1, hit.SubMesh);
        // From below, the road's back faces are not hit.
        Assert.False(Physics.RayCast(inner - new Vector3(0, 10, 0), Vector3.UnitY, 20f));
    }

    /// <summary>
    /// Tests whether p lies in the triangle as seen from above, for either winding. It is outside
    /// only if the side values have mixed signs beyond the tolerance, so a point on an edge counts
    /// as inside. With corners (0,0), (1,0), (0,1) in x and z, the point (0.2,0.2) gives 0.2, 0.6,
    /// 0.2 and is inside; (1,1) gives 1 and -1 among its values and is outside.
    /// </summary>
    static bool InTriangleXZ(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Twice the signed area of the triangle a, b, p in the XZ plane: its sign tells on which
        // side of the edge the point lies.
        static float Side(Vector3 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        return !((d1 < -1e-3f || d2 < -1e-3f || d3 < -1e-3f) && (d1 > 1e-3f || d2 > 1e-3f || d3 > 1e-3f));
    }

    // A wall mesh of two triangles in the plane z = 10 (x -5..5, y 0..4) on layer 11, a trigger box
    // before it, and a solid box turned 45° beside it at x = 20.
    static void WallScene()
    {
        var wall = new SceneObject("wall") { Layer = 11 };
        var mesh = new Mesh { Name = "Wall", Vertices = [new(-5, 0, 10), new(5, 0, 10), new(5, 4, 10), new(-5, 4, 10)], Indices = [0, 2, 1, 0, 3, 2] };
        wall.AddComponent<MeshCollider>().Mesh = mesh;
        // The gate's near face is at z = 4.9, so a box with a half depth of 0.5 meets it after 4.4
        // when triggers are included.
        StaticBox("gate", new Vector3(0, 2, 5), new Vector3(20, 4, 0.2f), trigger: true);
        StaticBox("turned box", new Vector3(20, 2, 10), new Vector3(2, 2, 2), rot: Rotations.Euler(0, 45, 0));
    }

    /// <summary>
    /// The expected distance is the gap between the surfaces along the sweep. A half depth of 0.5
    /// before the wall at z = 10 gives 9.5; a box with half extents of 1 in x and z, turned 45°,
    /// reaches 1.414 ahead and gives 8.586. The turned box's corner is at 8.586, less 0.5 is 8.086.
    /// Unlike rays on the road, box casts also meet the wall from behind.
    /// </summary>
    [Theory]
    // name, start x/y/z, half extents x/y/z, yaw (degrees), direction x/z, distance, mask, triggers, expected (null: miss), distance
    [InlineData("box onto the front face", 0, 2, 0, 1, 0.5f, 0.5f, 0, 0, 1, 20, -1, TriggerFilter.Ignore, "wall", 9.5f)]
    [InlineData("box onto the back face", 0, 2, 20, 1, 0.5f, 0.5f, 0, 0, -1, 20, -1, TriggerFilter.Ignore, "wall", 9.5f)]
    [InlineData("box turned 45° onto the face", 0, 2, 0, 1, 0.5f, 1, 45, 0, 1, 20, -1, TriggerFilter.Ignore, "wall", 8.586f)]
    [InlineData("box overlapping the wall's edge", 5.8f, 2, 0, 1, 0.5f, 0.5f, 0, 0, 1, 20, -1, TriggerFilter.Ignore, "wall", 9.5f)]
    [InlineData("box grazing the wall's edge", 5.98f, 2, 0, 1, 0.5f, 0.5f, 0, 0, 1, 20, -1, TriggerFilter.Ignore, "wall", 9.5f)]
    [InlineData("box passing beside the edge", 6.5f, 2, 0, 1, 0.5f, 0.5f, 0, 0, 1, 20, -1, TriggerFilter.Ignore, null, 0)]
    [InlineData("box sliding along the wall", -20, 2, 9, 1, 0.5f, 0.5f, 0, 1, 0, 30, -1, TriggerFilter.Ignore, null, 0)]
    [InlineData("box stopping short of the wall", 0, 2, 0, 1, 0.5f, 0.5f, 0, 0, 1, 9.45f, -1, TriggerFilter.Ignore, null, 0)]
    [InlineData("box just reaching the wall", 0, 2, 0, 1, 0.5f, 0.5f, 0, 0, 1, 9.55f, -1, TriggerFilter.Ignore, "wall", 9.5f)]
    [InlineData("wall's layer outside the mask", 0, 2, 0, 1, 0.5f, 0.5f, 0, 0, 1, 20, ~(1 << 11), TriggerFilter.Ignore, null, 0)]
    [InlineData("trigger before the wall, included", 0, 2, 0, 1, 0.5f, 0.5f, 0, 0, 1, 20, -1, TriggerFilter.Include, "gate", 4.4f)]
    [InlineData("box onto a turned box's corner", 20, 2, 0, 0.5f, 0.5f, 0.5f, 0, 0, 1, 20, -1, TriggerFilter.Ignore, "turned box", 8.086f)]
    [InlineData("turned box onto a turned box's face", 19.5f, 2, 0, 0.5f, 0.5f, 0.5f, 45, 0, 1, 20, -1, TriggerFilter.Ignore, "turned box", 8.379f)]
    [InlineData("box passing a turned box's corner", 22.2f, 2, 0, 0.5f, 0.5f, 0.5f, 0, 0, 1, 20, -1, TriggerFilter.Ignore, null, 0)]
    public void BoxCastsMeetMeshTrianglesAndTurnedBoxesAtTheirFirstTouch(string name, float x, float y, float z, float hx, float hy, float hz, float yaw,
        float dx, float dz, float distance, int mask, TriggerFilter triggers, string? expected, float expectedDistance)
    {
        using var t = new TestHost();
        WallScene();
        bool hit = Physics.BoxCast(new Vector3(x, y, z), new Vector3(hx, hy, hz), new Vector3(dx, 0, dz), out var h, Rotations.Euler(0, yaw, 0), distance, mask, triggers);
        Assert.True(hit == (expected != null), name);
        // On a miss there is no collider or distance to compare.
        if (expected == null) return;
        Assert.Equal(expected, h.Collider!.Name);
        Assert.True(MathF.Abs(h.Distance - expectedDistance) < 0.01f, $"{name}: {h.Distance}");
    }

    /// <summary>
    /// The radius is 0.5, so the wall is met after 9.5 from either side. At x = 5.6 the sphere
    /// reaches down to 5.1 and clears the wall's edge at 5.
    /// </summary>
    [Theory]
    [InlineData("onto the front face", 0, 0, 1, 20, "wall", 9.5f)]
    [InlineData("onto the back face", 0, 20, -1, 20, "wall", 9.5f)]
    [InlineData("passing beside the edge", 5.6f, 0, 1, 20, null, 0)]
    [InlineData("stopping short", 0, 0, 1, 9.45f, null, 0)]
    public void SphereCastsMeetMeshTrianglesAtTheirFirstTouch(string name, float x, float z, float dz, float distance, string? expected, float expectedDistance)
    {
        using var t = new TestHost();
        WallScene();
        // Triggers are ignored here, or the gate in front of the wall would be hit first.
        bool hit = Physics.SphereCast(new Vector3(x, 2, z), 0.5f, new Vector3(0, 0, dz), out var h, distance, Layers.Everything, TriggerFilter.Ignore);
        Assert.True(hit == (expected != null), name);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider!.Name);
        Assert.True(MathF.Abs(h.Distance - expectedDistance) < 0.01f, $"{name}: {h.Distance}");
    }

    [Fact]
    public void BatchedRaysAndBoxCastsOnWorkersMatchSingleQueries()
    {
        using var t = new TestHost();
        var fleet = PhysicsScenes.RingWithCars(30);
        var (p0, q0) = PhysicsScenes.GridSpot(0, 30);
        // A car 8 units behind the first grid spot makes car number 31, and gives the forward
        // boxes a target close by.
        fleet.Add(PhysicsScenes.Car("close behind", p0 - Vector3.Transform(Vector3.UnitZ, q0) * 8f, q0));
        t.RunFrames(30);
        // The arrays are filled to their last entry: 31 cars with 16 rays and 3 boxes each.
        // Changing the number of cars or of commands per car means changing these sizes too.
        var rays = new RayCastBatch(31 * 16);
        var boxes = new BoxCastBatch(31 * 3); // the AI's boxes see cars only (the road is not an obstacle)
        int n = 0, m = 0;
        foreach (var car in fleet.Cars)
        {
            var tr = car.Transform;
            for (int k = 0; k < 16; k++)
            {
                // The angle is k radians, which spreads the 16 rays around the car; the -0.5 tilts
                // them down so that many can reach the road.
                var dir = Vector3.Transform(new Vector3(MathF.Sin(k), -0.5f, MathF.Cos(k)), tr.Rotation);
                // Odd rays leave out layer 9, the one the boxes search for cars, so both masks are
                // compared.
                rays.Commands[n++] = new RayCommand(tr.Position + Vector3.UnitY * 3f, dir, 60f, k % 2 == 0 ? Layers.Everything : ~(1 << 9));
            }
            boxes.Commands[m++] = new BoxCastCommand(tr.Position, new Vector3(4, 1, 2.2f), tr.Rotation, tr.Forward, 80f, 1 << 9);
            boxes.Commands[m++] = new BoxCastCommand(tr.Position, new Vector3(0.5f, 1, 3), tr.Rotation, -tr.Right, 10f, 1 << 9);
            boxes.Commands[m++] = new BoxCastCommand(tr.Position, new Vector3(0.5f, 1, 3), tr.Rotation, tr.Right, 10f, 1 << 9);
        }
        // The rounds reuse the same batches with no frame stepped in between. The world stays the
        // same, so a difference can come only from how the batch ran.
        for (int round = 0; round < 20; round++)
        {
            // Both batches are scheduled before either is completed, so they may overlap on the
            // workers. Results are read only after Complete.
            rays.Schedule(4);
            boxes.Schedule(1);
            rays.Complete();
            boxes.Complete();
            for (int i = 0; i < rays.Commands.Length; i++)
            {
                var c = rays.Commands[i];
                Physics.RayCast(c.Origin, c.Direction, out var single, c.Distance, c.LayerMask);
                // The whole hit is compared exactly, misses included, with no tolerance.
                Assert.Equal(single, rays.Results[i]);
            }
            for (int i = 0; i < boxes.Commands.Length; i++)
            {
                var c = boxes.Commands[i];
                Physics.BoxCast(c.Center, c.HalfExtents, c.Direction, out var single, c.Orientation, c.Distance, c.LayerMask);
                Assert.Equal(single, boxes.Results[i]);
            }
        }
        // If everything had missed, the comparisons above would mean little, so at least one ray
        // must have met a mesh and one box a car.
        Assert.Contains(rays.Results, h => h.Collider is MeshCollider);
        Assert.Contains(boxes.Results, h => h.Collider is BoxCollider);
    }
}
