namespace Apexline.TestSupport;

/// <summary>Physics scenes shared by tests and benchmarks: a closed road and car-like bodies on springs.</summary>
public static class PhysicsScenes
{
    public const float RoadRadius = 250f;
    public const float RoadHalfWidth = 8f;
    public const float CarMass = 1300f;

    /// <summary>
    /// A flat closed ring road at y = 0, radius <see cref="RoadRadius"/>, with segments × lanes × 2
    /// triangles (1,000 × 10 × 2 = 20,000 by default) as a static mesh collider. Sub-mesh 0 is the inner
    /// half, sub-mesh 1 the outer half.
    /// </summary>
    public static MeshCollider Road(int segments = 1000, int lanes = 10, PhysicsMaterial? inner = null, PhysicsMaterial? outer = null)
    {
        var verts = new Vector3[segments * (lanes + 1)];
        for (int s = 0; s < segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            for (int l = 0; l <= lanes; l++)
                verts[s * (lanes + 1) + l] = dir * (RoadRadius - RoadHalfWidth + 2f * RoadHalfWidth * l / lanes);
        }
        var innerIdx = new List<int>();
        var outerIdx = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            int n = (s + 1) % segments;
            for (int l = 0; l < lanes; l++)
            {
                int a = s * (lanes + 1) + l, b = s * (lanes + 1) + l + 1, c = n * (lanes + 1) + l + 1, d = n * (lanes + 1) + l;
                var list = l < lanes / 2 ? innerIdx : outerIdx;
                // Clockwise seen from above: the front face (and its normal) points up.
                AddUp(list, verts, a, b, c);
                AddUp(list, verts, a, c, d);
            }
        }
        var mesh = new Mesh { Name = "Ring road", Vertices = verts, Indices = [.. innerIdx, .. outerIdx], SubMeshStarts = [0, innerIdx.Count] };
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        var road = new SceneObject("Road");
        var mc = road.AddComponent<MeshCollider>();
        mc.SubMeshMaterials = [inner, outer];
        mc.Mesh = mesh;
        return mc;
    }

    static void AddUp(List<int> list, Vector3[] v, int a, int b, int c)
    {
        if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y >= 0f) list.AddRange([a, b, c]);
        else list.AddRange([a, c, b]);
    }

    /// <summary>Where car i of n stands: spread round the ring, alternating lanes, facing along the road.</summary>
    public static (Vector3 Position, Quaternion Rotation) GridSpot(int i, int n)
    {
        float a = i * MathF.Tau / Math.Max(n, 1);
        float r = RoadRadius + (i % 2 == 0 ? -2.5f : 2.5f);
        var p = new Vector3(MathF.Sin(a) * r, 0.6f, MathF.Cos(a) * r);
        var tangent = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)); // clockwise seen from above
        return (p, Rotations.LookRotation(tangent, Vector3.UnitY));
    }

    /// <summary>A ring road with n spring cars driven by one fleet; with varySpeeds the faster ones catch up and bump into the slower.</summary>
    public static SpringFleet RingWithCars(int n, bool parallelRays = true, bool varySpeeds = false)
    {
        Road();
        var fleetObject = new SceneObject("Fleet");
        var fleet = fleetObject.AddComponent<SpringFleet>();
        fleet.ParallelRays = parallelRays;
        for (int i = 0; i < n; i++)
        {
            var (p, q) = GridSpot(i, n);
            fleet.Add(Car("Car" + i, p, q, varySpeeds ? 22f + (i % 5) * 2f : 25f));
        }
        return fleet;
    }

    /// <summary>A box body of <see cref="CarMass"/> kg held up by four spring-damper rays (added to a fleet to drive).</summary>
    public static SpringCar Car(string name, Vector3 position, Quaternion rotation, float targetSpeed = 25f)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(position, rotation);
        o.Layer = 9;
        var body = o.AddComponent<RigidBody>();
        body.Mass = CarMass;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.8f, 4.4f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        body.CenterOfMass = new Vector3(0f, 0.3f, 0f);
        var car = o.AddComponent<SpringCar>();
        car.TargetSpeed = targetSpeed;
        return car;
    }

    /// <summary>Drives a set of spring cars: each step it casts all their wheel rays as batches, then applies the forces.</summary>
    public sealed class SpringFleet : Component
    {
        public readonly List<SpringCar> Cars = new();
        public bool ParallelRays = true;

        public void Add(SpringCar c) => Cars.Add(c);

        protected override void OnPhysicsStep()
        {
            foreach (var c in Cars) c.PrepareRays();
            if (ParallelRays)
            {
                foreach (var c in Cars) c.Rays.Schedule(4);
                foreach (var c in Cars) c.Rays.Complete();
            }
            else foreach (var c in Cars) c.Rays.Run();
            foreach (var c in Cars) c.ApplyForces(Time.DeltaTime);
        }
    }

    /// <summary>A car-like body: four hubs, a spring-damper along each ground ray, tyre grip across, drive along, steering round the ring.</summary>
    public sealed class SpringCar : Component
    {
        public static readonly Vector3[] Hubs = [new(-0.8f, 0.3f, 1.4f), new(0.8f, 0.3f, 1.4f), new(-0.8f, 0.3f, -1.4f), new(0.8f, 0.3f, -1.4f)];
        const float WheelRadius = 0.3f, Travel = 0.4f;
        const float Spring = CarMass * 9.81f / 4f / 0.2f, Damper = 3500f;
        public readonly RayCastBatch Rays = new(4);
        public float TargetSpeed = 25f;
        /// <summary>Each spring's compression of the last step (its damper's memory: part of a stored state).</summary>
        public readonly float[] LastCompression = new float[4];
        RigidBody body = null!;

        protected override void OnCreated() => body = GetComponent<RigidBody>()!;

        public void PrepareRays()
        {
            var t = Transform;
            var down = -t.Up;
            for (int i = 0; i < 4; i++)
                Rays.Commands[i] = new RayCommand(t.TransformPoint(Hubs[i]), down, Travel + WheelRadius, ~(1 << 9));
        }

        public void ApplyForces(float dt)
        {
            var t = Transform;
            var fwd = t.Forward;
            var pos = t.Position;
            // Steer towards the ring's centre line, along the road.
            var flat = new Vector3(pos.X, 0f, pos.Z);
            var radial = flat.Normalized();
            var tangent = new Vector3(radial.Z, 0f, -radial.X);
            float error = flat.Length() - RoadRadius;
            var desired = (tangent - radial * Math.Clamp(error * 0.15f, -0.6f, 0.6f)).Normalized();
            float steer = Math.Clamp(MathF.Atan2(Vector3.Dot(Vector3.Cross(fwd, desired), t.Up), Vector3.Dot(fwd, desired)), -0.45f, 0.45f);
            float speed = Vector3.Dot(body.Velocity, fwd);
            float drive = Math.Clamp((TargetSpeed - speed) * CarMass * 0.8f, -9000f, 6000f);
            for (int i = 0; i < 4; i++)
            {
                var hit = Rays.Results[i];
                if (!hit.HasHit) { LastCompression[i] = 0f; continue; }
                float compression = Math.Clamp(Travel - (hit.Distance - WheelRadius), 0f, Travel);
                float rate = (compression - LastCompression[i]) / dt;
                LastCompression[i] = compression;
                float load = MathF.Max(0f, Spring * compression + Damper * rate);
                var hub = Rays.Commands[i].Origin;
                var right = i < 2 ? Vector3.Transform(t.Right, Quaternion.CreateFromAxisAngle(t.Up, steer)) : t.Right;
                float lateral = Vector3.Dot(body.GetPointVelocity(hub), right);
                float grip = Math.Clamp(-lateral * CarMass * 0.25f / dt * 0.3f, -1.1f * load, 1.1f * load);
                var force = hit.Normal * load + right * grip + (i >= 2 ? fwd * drive * 0.5f : Vector3.Zero);
                body.AddForceAtPosition(force, hub);
            }
        }
    }

    /// <summary>A hash of every body's exact state (bits of position, rotation and velocities).</summary>
    public static ulong StateHash(IEnumerable<RigidBody> bodies)
    {
        ulong h = 1469598103934665603UL;
        void Mix(float f)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        foreach (var b in bodies)
        {
            var s = b.GetState();
            Mix(s.Position.X); Mix(s.Position.Y); Mix(s.Position.Z);
            Mix(s.Rotation.X); Mix(s.Rotation.Y); Mix(s.Rotation.Z); Mix(s.Rotation.W);
            Mix(s.Velocity.X); Mix(s.Velocity.Y); Mix(s.Velocity.Z);
            Mix(s.AngularVelocity.X); Mix(s.AngularVelocity.Y); Mix(s.AngularVelocity.Z);
        }
        return h;
    }
}
