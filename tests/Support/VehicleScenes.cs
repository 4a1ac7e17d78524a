using Apexline.Game.Core;
using Apexline.Game.Vehicle;
using Rovix;
using Vehicle = Rovix.Vehicle;

namespace Apexline.TestSupport;

/// <summary>
/// Vehicle scenes shared by tests and benchmarks: flat and sloped ground, a closed test track with
/// grass verges, complete cars (rigid body, collider, <see cref="Vehicle"/>, ray hook, aggregate) and
/// a scripted driver that steps a car and follows a path.
/// </summary>
public static class VehicleScenes
{
    /// <summary>Ground materials, named as the ground types of the settings.</summary>
    public static readonly PhysicsMaterial Asphalt = new("asphalt"), Grass = new("grass");

    /// <summary>
    /// The race manager of a race scene, racing (the gearboxes read its state each step; without one
    /// every read searches the scene).
    /// </summary>
    public static Apexline.Game.Race.GameManagerBase RaceManager()
    {
        var m = new SceneObject("Race manager").AddComponent<TestRaceManager>();
        m.state = Apexline.Game.Race.GameManagerBase.Gamestate.Playing;
        return m;
    }

    /// <summary>The sticky-tyre speed the car template gives every car, km/h.</summary>
    public const float StickyTireSpeed = CarTemplate.StickyTireSpeed;

    /// <summary>A ghost car passes through cars (the game's layer matrix, as set at start-up).</summary>
    public static void SetupCarLayers() => CarLayers.SetupLayerCollisions();

    /// <summary>
    /// Flat ground of width (x) by length (z) round the origin at y = 0, tilted about the world x axis
    /// by slopeDegrees (positive: rising toward +z), as a static mesh collider of one material.
    /// </summary>
    public static MeshCollider Ground(float width = 3000f, float length = 3000f, float slopeDegrees = 0f, PhysicsMaterial? material = null)
    {
        var q = Rotations.Euler(-slopeDegrees, 0f, 0f);
        int nx = Math.Max(1, (int)(width / 100f)), nz = Math.Max(1, (int)(length / 100f));
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                verts[z * (nx + 1) + x] = q.Rotate(new Vector3((x / (float)nx - 0.5f) * width, 0f, (z / (float)nz - 0.5f) * length));
        var idx = new List<int>();
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int a = z * (nx + 1) + x, b = a + 1, c = a + nx + 2, d = a + nx + 1;
                AddUp(idx, verts, a, b, c);
                AddUp(idx, verts, a, c, d);
            }
        return MeshObject("Ground", verts, [idx], [material ?? Asphalt]);
    }

    static MeshCollider MeshObject(string name, Vector3[] verts, List<int>[] subMeshes, PhysicsMaterial?[] materials)
    {
        var starts = new int[subMeshes.Length];
        var all = new List<int>();
        for (int i = 0; i < subMeshes.Length; i++)
        {
            starts[i] = all.Count;
            all.AddRange(subMeshes[i]);
        }
        var mesh = new Mesh { Name = name, Vertices = verts, Indices = [.. all], SubMeshStarts = starts };
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        return StaticMesh(name, mesh, materials);
    }

    /// <summary>A static mesh collider, given its mesh before it joins the world.</summary>
    internal static MeshCollider StaticMesh(string name, Mesh mesh, PhysicsMaterial?[] materials)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var mc = o.AddComponent<MeshCollider>();
        mc.Mesh = mesh;
        mc.SubMeshMaterials = materials;
        o.SetActive(true);
        return mc;
    }

    // Front faces wind so that the triangle's normal points up.
    internal static void AddUp(List<int> list, Vector3[] v, int a, int b, int c)
    {
        if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y >= 0f) list.AddRange([a, b, c]);
        else list.AddRange([a, c, b]);
    }

    /// <summary>
    /// Car i of the game: its physics record and its model's collision mesh (the generated content is
    /// built, or found in its cache, the first time), with the settings' ground types loaded.
    /// </summary>
    public static (CarStats Stats, Mesh Collider) GameCar(int i)
    {
        EnsureContent();
        GameSettings.Load();
        var stats = Resources.Load<CarStats>("Cars/" + i + "/Stats") ?? throw new InvalidOperationException("no physics record for car " + i);
        var mesh = Resources.Load<Mesh>("Cars/" + i + "/Meshes/Collider") ?? throw new InvalidOperationException("no collision mesh for car " + i);
        return (stats, mesh);
    }

    static bool contentReady;

    // The content's search folder, loaders and templates stay for the whole process.
    static void EnsureContent()
    {
        if (contentReady) return;
        ContentScenes.Register(Runtime.Current);
        contentReady = true;
    }

    /// <summary>
    /// A complete car from a physics record: a body box sized from the axles as its collider (on a
    /// child object, layer 9, as the car aggregate places the collision mesh), the rigid body, the
    /// vehicle set up from the record, its ray hook and a small aggregate with culling and visuals.
    /// The car's origin is on the ground between the axles.
    /// </summary>
    public static Vehicle Car(CarStats stats, Vector3 position, Quaternion rotation, string name = "Car", Mesh? collisionMesh = null)
    {
        var root = new SceneObject(name);
        root.Layer = GameSettings.layerCar;
        root.Transform.SetPositionAndRotation(position, rotation);
        var (center, half) = BodyBox(stats);
        var collider = new SceneObject("Collider", root.Transform) { Layer = GameSettings.layerCar };
        if (collisionMesh != null)
        {
            // The car model's collision mesh, as the car aggregate puts it under the car's root.
            collider.AddComponent<ConvexCollider>().Mesh = collisionMesh;
            half = collisionMesh.Bounds.Extents;
        }
        else
        {
            var box = collider.AddComponent<BoxCollider>();
            box.Center = center;
            box.Size = half * 2f;
        }
        var body = root.AddComponent<RigidBody>();
        body.Interpolation = BodyInterpolation.Interpolate;

        var comps = root.AddComponent<CarComponents>();
        comps.culling = root.AddComponent<Apexline.Game.Race.CustomCullingCar>();
        comps.visuals = root.AddComponent<CarVisuals>();
        comps.visuals.components = comps;
        comps.visuals.prntNormal = new SceneObject("Normal", root.Transform);
        comps.visuals.prntTransparent = new SceneObject("Transparent", root.Transform);
        comps.visuals.prntTransparent.SetActive(false);

        var v = root.AddComponent<Vehicle>();
        // The car template's authored values: sticky tyres below walking pace (they hold a parked car on a slope).
        v.mStickyTireSpeed = StickyTireSpeed;
        v.components = comps;
        v.coll = collider;
        v.size = half;
        v.Setup(stats);
        root.AddComponent<VehicleInitRaycasts>().v = v;
        return v;
    }

    /// <summary>The body box of a record's car (centre and half extents, car space): over the wheels, from just above the hubs' bottom up.</summary>
    public static (Vector3 Center, Vector3 HalfExtents) BodyBox(CarStats s)
    {
        float front = float.MinValue, rear = float.MaxValue, track = 0.6f, bottom = 0.2f;
        foreach (var a in s.axles)
        {
            front = MathF.Max(front, a.wheelPos.Z);
            rear = MathF.Min(rear, a.wheelPos.Z);
            track = MathF.Max(track, MathF.Abs(a.wheelPos.X));
            bottom = MathF.Max(bottom, a.wheelPos.Y - 0.05f);
        }
        if (s.axles.Length == 0) front = rear = 0f;
        float length = front - rear + 1.6f, width = 2f * track + 0.1f, height = 1.0f;
        return (new Vector3(0f, bottom + height * 0.5f, (front + rear) * 0.5f), new Vector3(width, height, length) * 0.5f);
    }

    /// <summary>
    /// Gives a car its scripted driver, which steps it in every physics step. Add drivers after every
    /// car of a scene is built, so that all cars' ray batches are scheduled before the first car steps.
    /// </summary>
    public static CarDriver Drive(Vehicle v)
    {
        var d = v.SceneObject.AddComponent<CarDriver>();
        d.Vehicle = v;
        return d;
    }

    /// <summary>
    /// The test track: a closed road of 12 m with grass verges of 8 m, flat at y = 0, about 1 km long:
    /// two straights of 160 m with an S-bend (60 m radius), a 90° corner of 30 m and one of 55 m after
    /// each. Asphalt is sub-mesh 0, grass sub-mesh 1.
    /// </summary>
    public static TrackPath TestTrack()
    {
        (float Length, float Radius, float Turn)[] half =
        [
            (160f, 0f, 0f),
            (0f, 60f, -25f), (0f, 60f, 50f), (0f, 60f, -25f),
            (60f, 0f, 0f),
            (0f, 30f, 90f),
            (70f, 0f, 0f),
            (0f, 55f, 90f),
        ];
        var path = TrackPath.FromPieces([.. half, .. half], 6f);
        path.BuildRoad(8f);
        return path;
    }

    /// <summary>
    /// A layout of the game's tracks: its map's scene loaded and the layout's template placed; the
    /// centre line of its spline sampled every metre (heights and all), with the road's half width.
    /// </summary>
    public static TrackPath ContentTrack(HeadlessHost host, int map, int layout)
    {
        EnsureContent();
        var defs = Apexline.Content.ContentLibrary.Definitions!;
        ContentScenes.Register(host.Runtime); // the map scenes of this run
        host.Runtime.Scenes.Load(defs.Maps[map].sceneName);
        host.RunUntil(() => host.Runtime.Scenes.ActiveScene?.Name == defs.Maps[map].sceneName, 600);
        var template = Resources.Template("Tracks/" + map + "/Track" + layout) ?? throw new InvalidOperationException("no layout " + map + "/" + layout);
        var spline = SceneObject.Instantiate(template).Transform.Find("Spline")!.SceneObject.GetComponent<Apexline.Game.Race.SplineTool>()!;
        spline.Setup();
        int n = (int)spline.mLength;
        var pts = new Vector3[n];
        var tans = new Vector3[n];
        float t = 0f;
        for (int i = 0; i < n; i++)
        {
            pts[i] = spline.getPoint(t);
            tans[i] = spline.getTangent(t).Normalized();
            spline.MoveParam(ref t, 1f);
        }
        // Curvature from the turn of the direction over four metres.
        var curv = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = tans[(i - 2 + n) % n];
            var b = tans[(i + 2) % n];
            curv[i] = MathF.Abs(VectorMath.SignedAngle(new Vector3(a.X, 0f, a.Z), new Vector3(b.X, 0f, b.Z), VectorMath.Up)) * Mathx.Deg2Rad / 4f;
        }
        return new TrackPath { Points = pts, Tangents = tans, Curvature = curv, HalfWidth = spline.GetWidth(0f), Step = 1f };
    }

    /// <summary>The circuits of the game's tracks (map, layout), drag strips left out.</summary>
    public static List<(int Map, int Layout)> ContentCircuits()
    {
        var defs = Apexline.Content.ContentDefinitions.Load(Path.Combine(Application.DataPath, "content"));
        var list = new List<(int, int)>();
        foreach (var m in defs.Maps)
            for (int k = 0; k < m.layouts.Length; k++)
                if (m.layouts[k].type == Apexline.Content.Tracks.TrackType.Circuit) list.Add((m.index, k));
        return list;
    }

    /// <summary>A circle of the given radius from the origin heading +z, turning right (its centre at x = radius); no road is built.</summary>
    public static TrackPath Circle(float radius, float halfWidth = 4f) => TrackPath.FromPieces([(0f, radius, 360f)], halfWidth);

    /// <summary>
    /// n complete cars on the ring road of the physics scenes (20,000 triangles, radius 250 m), spread
    /// round it in two lanes, each of the game's nine cars in turn, every car driven round its lane by
    /// a scripted driver at 25 m/s (with varySpeeds from 20 to 28 m/s, so that faster cars run into
    /// slower ones). The ray hooks are created before the drivers, so all batches run at once.
    /// </summary>
    public static List<CarDriver> RingFleet(int n, bool varySpeeds = false)
    {
        GameSettings.Load();
        RaceManager();
        PhysicsScenes.Road();
        var ring = TrackPath.Ring(PhysicsScenes.RoadRadius, PhysicsScenes.RoadHalfWidth);
        var cars = new List<Vehicle>();
        var game = new (CarStats Stats, Mesh Collider)[9];
        for (int i = 0; i < game.Length; i++) game[i] = GameCar(i);
        for (int i = 0; i < n; i++)
        {
            var (p, q) = PhysicsScenes.GridSpot(i, n);
            var (stats, mesh) = game[i % game.Length];
            var v = Car(stats, new Vector3(p.X, 0.05f, p.Z), q, "Car" + i, mesh);
            v.SetupDrivingAssists(2f, 2f, 2f);
            cars.Add(v);
        }
        var drivers = new List<CarDriver>();
        for (int i = 0; i < n; i++)
        {
            var d = Drive(cars[i]);
            d.Follower = new PathFollower(ring, new float[ring.Count])
            {
                FixedSpeed = varySpeeds ? 20f + (i % 5) * 2f : 25f,
                Lateral = i % 2 == 0 ? -2.5f : 2.5f,
            };
            drivers.Add(d);
        }
        return drivers;
    }

    /// <summary>
    /// A hash of the exact state of cars: their bodies (pose and velocities), engine speed and
    /// torque, gear, clutch and shift pause, and every wheel's spin, suspension, slips and forces.
    /// </summary>
    public static ulong StateHash(IEnumerable<Vehicle> cars)
    {
        ulong h = 1469598103934665603UL;
        void Mix(float f)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        void MixV(Vector3 v) { Mix(v.X); Mix(v.Y); Mix(v.Z); }
        foreach (var v in cars)
        {
            var s = v.GetComponent<RigidBody>()!.GetState();
            MixV(s.Position); Mix(s.Rotation.X); Mix(s.Rotation.Y); Mix(s.Rotation.Z); Mix(s.Rotation.W);
            MixV(s.Velocity); MixV(s.AngularVelocity);
            Mix(v.mEngine.mRpm); Mix(v.mEngine.mTorque); Mix(v.mEngine.mLimiter);
            Mix(v.mTransmission.mCurGear); Mix(v.mTransmission.mNextGear); Mix(v.mTransmission.mClutchState); Mix(v.mTransmission.mPauseTime);
            foreach (var a in v.mAxleList)
                foreach (var w in (Wheel[])[a.mWheelLeft, a.mWheelRight])
                {
                    Mix(w.mRealSpeed); Mix(w.mCompressedLength); Mix(w.mCurrentLoad); Mix(w.mSlipRatio); Mix(w.mSlipAngle);
                    Mix(w.mCurrentSteer); Mix(w.mBraking); MixV(w.mLateralForce); MixV(w.mLongitudinalForce);
                }
        }
        return h;
    }
}

/// <summary>A centre line sampled every metre with its curvature, the road's half width and, once built, the road.</summary>
public sealed class TrackPath
{
    public Vector3[] Points = [];
    /// <summary>Unit direction of travel at each point.</summary>
    public Vector3[] Tangents = [];
    /// <summary>Curvature at each point, 1/m (0 on straights).</summary>
    public float[] Curvature = [];
    public float HalfWidth;
    public float Step = 1f;
    public MeshCollider? Road;

    public int Count => Points.Length;
    public float Length => Points.Length * Step;

    /// <summary>
    /// A closed path from pieces: straights (length, no radius) and arcs (radius and turn in degrees,
    /// positive to the right), from the origin heading +z.
    /// </summary>
    public static TrackPath FromPieces((float Length, float Radius, float Turn)[] pieces, float halfWidth)
    {
        var pts = new List<Vector3>();
        var tans = new List<Vector3>();
        var curv = new List<float>();
        var p = Vector3.Zero;
        float heading = 0f; // degrees, positive to the right
        foreach (var (length, radius, turn) in pieces)
        {
            float len = radius > 0f ? radius * MathF.Abs(turn) * Mathx.Deg2Rad : length;
            int n = Math.Max(1, (int)MathF.Round(len));
            float ds = len / n, dh = radius > 0f ? turn / n : 0f;
            for (int i = 0; i < n; i++)
            {
                var dir = Rotations.Euler(0f, heading + dh * 0.5f, 0f).Forward();
                pts.Add(p);
                tans.Add(Rotations.Euler(0f, heading, 0f).Forward());
                curv.Add(radius > 0f ? 1f / radius : 0f);
                // A chord at the middle heading keeps the arc's points on the circle.
                float chord = radius > 0f ? 2f * radius * MathF.Sin(MathF.Abs(dh) * 0.5f * Mathx.Deg2Rad) : ds;
                p += dir * chord;
                heading += dh;
            }
        }
        return new TrackPath { Points = [.. pts], Tangents = [.. tans], Curvature = [.. curv], HalfWidth = halfWidth, Step = 1f };
    }

    /// <summary>A circle round the origin, driven clockwise seen from above (turning right), starting at +z heading +x, as the ring road's grid spots.</summary>
    public static TrackPath Ring(float radius, float halfWidth)
    {
        int n = (int)MathF.Round(MathF.Tau * radius);
        float step = MathF.Tau * radius / n;
        var pts = new Vector3[n];
        var tans = new Vector3[n];
        var curv = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * step / radius;
            pts[i] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
            tans[i] = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
            curv[i] = 1f / radius;
        }
        return new TrackPath { Points = pts, Tangents = tans, Curvature = curv, HalfWidth = halfWidth, Step = step };
    }

    /// <summary>Builds the road as a static mesh collider: asphalt across the half width, grass verges beyond.</summary>
    public MeshCollider BuildRoad(float verge)
    {
        int n = Count;
        float[] offsets = [-(HalfWidth + verge), -HalfWidth, HalfWidth, HalfWidth + verge];
        var verts = new Vector3[n * 4];
        for (int i = 0; i < n; i++)
        {
            var right = VectorMath.RightOf(Tangents[i]);
            for (int k = 0; k < 4; k++) verts[i * 4 + k] = Points[i] + right * offsets[k];
        }
        var road = new List<int>();
        var grass = new List<int>();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            for (int k = 0; k < 3; k++)
            {
                var list = k == 1 ? road : grass;
                int a = i * 4 + k, b = i * 4 + k + 1, c = j * 4 + k + 1, d = j * 4 + k;
                AddUp(list, verts, a, b, c);
                AddUp(list, verts, a, c, d);
            }
        }
        var mesh = new Mesh { Name = "Test track", Vertices = verts, Indices = [.. road, .. grass], SubMeshStarts = [0, road.Count] };
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        Road = VehicleScenes.StaticMesh("Test track", mesh, [VehicleScenes.Asphalt, VehicleScenes.Grass]);
        return Road;
    }

    static void AddUp(List<int> list, Vector3[] v, int a, int b, int c) => VehicleScenes.AddUp(list, v, a, b, c);

    /// <summary>Where a car stands at index i, facing along the path.</summary>
    public (Vector3 Position, Quaternion Rotation) Spot(int i, float lateral = 0f)
    {
        i = ((i % Count) + Count) % Count;
        return (Points[i] + VectorMath.RightOf(Tangents[i]) * lateral + new Vector3(0f, 0.05f, 0f), Rotations.LookRotation(Tangents[i]));
    }

    /// <summary>The index of the point closest to p within a window round a hint (the whole path for a hint below 0).</summary>
    public int Closest(Vector3 p, int hint = -1, int window = 40)
    {
        int best = 0;
        float bestD = float.MaxValue;
        int from = hint < 0 ? 0 : hint - window, to = hint < 0 ? Count : hint + window;
        for (int k = from; k < to; k++)
        {
            int i = ((k % Count) + Count) % Count;
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(Points[i].X, Points[i].Z));
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Signed distance of p from the centre line at point i, to the right positive, metres.</summary>
    public float Offset(Vector3 p, int i) => Vector3.Dot(p - Points[i], VectorMath.RightOf(Tangents[i]));

    /// <summary>
    /// The speed to drive at each point: the corner speed for a lateral acceleration, capped, and
    /// lowered before corners for a braking deceleration (m/s², m/s).
    /// </summary>
    public float[] SpeedProfile(float lateralAccel, float brakingDecel, float maxSpeed)
    {
        int n = Count;
        var v = new float[n];
        for (int i = 0; i < n; i++)
            v[i] = Curvature[i] > 0f ? MathF.Min(maxSpeed, MathF.Sqrt(lateralAccel / Curvature[i])) : maxSpeed;
        // Twice round: a braking zone may reach back over the start.
        for (int pass = 0; pass < 2; pass++)
            for (int k = n - 1; k >= 0; k--)
            {
                int i = k, next = (k + 1) % n;
                v[i] = MathF.Min(v[i], MathF.Sqrt(v[next] * v[next] + 2f * brakingDecel * Step));
            }
        return v;
    }
}

/// <summary>
/// A scripted driver: each physics step it sets the car's inputs (fixed values, a script, or a path
/// follower) and runs the car's physics step; each frame the car's per-frame update.
/// </summary>
public sealed class CarDriver : Component
{
    public Vehicle Vehicle = null!;
    public float Throttle, Brake, Steer;
    public bool Handbrake;

    /// <summary>Sets the inputs before each step; keep it allocation-free for long runs.</summary>
    public Action<CarDriver>? Script;

    public PathFollower? Follower;

    /// <summary>Physics steps driven so far.</summary>
    public int Steps;

    /// <summary>Distance driven along the body's velocity, metres.</summary>
    public float Distance;

    protected override void OnPhysicsStep()
    {
        var v = Vehicle;
        Follower?.Apply(this);
        Script?.Invoke(this);
        v.mEngine.setThrottle(Throttle);
        v.mTransmission.setThrottleState(Throttle > 0f ? 1 : 0);
        v.setBraking(Brake, Handbrake);
        v.setSteering(Steer);
        v.FixedUpdateCustom(Time.DeltaTime, true);
        Distance += v.getVelocitySize() * Time.DeltaTime;
        Steps++;
    }

    protected override void OnUpdate() => Vehicle.UpdateCustom();

    /// <summary>Steers toward a world point ahead (pure pursuit over the wheelbase), as a steering input −1..1.</summary>
    public float SteerToward(Vector3 target) => SteerToward(Vehicle, target);

    /// <summary>The steering input −1..1 that takes a car toward a world point ahead (pure pursuit over the wheelbase).</summary>
    public static float SteerToward(Vehicle v, Vector3 target)
    {
        var t = v.Transform;
        var to = target - t.Position;
        to.Y = 0f;
        var fwd = t.Forward;
        fwd.Y = 0f;
        float alpha = VectorMath.SignedAngle(fwd, to, VectorMath.Up) * Mathx.Deg2Rad;
        float ld = MathF.Max(to.Length(), 1f);
        float wheelbase = MathF.Max(v.getAxleDistance(0, 1), 1f);
        float delta = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / ld) * Mathx.Rad2Deg;
        float max = v.getMaxSteeringAngle();
        return max > 0f ? Mathx.Clamp(delta / max, -1f, 1f) : 0f;
    }
}

/// <summary>Follows a path at the speeds of its profile, and records how far the car strayed and how far it got.</summary>
public sealed class PathFollower(TrackPath path, float[] speeds)
{
    public readonly TrackPath Path = path;
    public readonly float[] Speeds = speeds;
    public int Index = -1;
    /// <summary>Metres along the path since the start (laps add up).</summary>
    public float Progress;
    /// <summary>Largest distance of the car's centre from the centre line, metres.</summary>
    public float MaxOffset;
    /// <summary>Speed added to the profile, m/s (a steady circle ramps it).</summary>
    public float SpeedOffset;
    /// <summary>A fixed speed overriding the profile when above 0, m/s.</summary>
    public float FixedSpeed;
    /// <summary>The line driven: this far right of the centre line, metres.</summary>
    public float Lateral;

    public float TargetSpeed => (FixedSpeed > 0f ? FixedSpeed : Speeds[Math.Max(Index, 0)]) + SpeedOffset;

    /// <summary>Finds the car's place on the path, adding to the progress and the largest offset; returns the point's index.</summary>
    public int Track(Vector3 pos)
    {
        int i = Path.Closest(pos, Index);
        if (Index >= 0)
        {
            int di = i - Index;
            if (di > Path.Count / 2) di -= Path.Count;
            else if (di < -Path.Count / 2) di += Path.Count;
            Progress += di * Path.Step;
        }
        Index = i;
        MaxOffset = MathF.Max(MaxOffset, MathF.Abs(Path.Offset(pos, i) - Lateral));
        return i;
    }

    public void Apply(CarDriver d)
    {
        var v = d.Vehicle;
        int i = Track(v.Transform.Position);

        float speed = v.getForwardSpeed();
        float look = Mathx.Clamp(speed * 0.45f + 5f, 6f, 40f);
        int k = (i + (int)(look / Path.Step)) % Path.Count;
        var target = Path.Points[k] + VectorMath.RightOf(Path.Tangents[k]) * Lateral;
        d.Steer = d.SteerToward(target);

        // The speed a little ahead, so the car is on the brakes before the corner starts.
        int ahead = (i + (int)(speed * 0.3f / Path.Step)) % Path.Count;
        float vt = (FixedSpeed > 0f ? FixedSpeed : MathF.Min(Speeds[i], Speeds[ahead])) + SpeedOffset;
        float err = vt - speed;
        d.Throttle = err > 0f ? Mathx.Clamp(err * 0.35f, 0f, 1f) : 0f;
        d.Brake = err < -0.5f ? Mathx.Clamp((-err - 0.5f) * 0.25f, 0f, 1f) : 0f;
        // Off the throttle while the tail slides, as a driver would.
        float slide = MathF.Abs(v.getSteerDeltaAngle(false));
        if (slide > 3f) d.Throttle *= Mathx.Clamp01(1f - (slide - 3f) / 4f);
    }
}
