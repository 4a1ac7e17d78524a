namespace Apexline.TestSupport;

/// <summary>
/// Scenes for picture tests and the rendering benchmarks (not part of the game): a lit cube on a
/// plane, and a race-like scene with a road, car-sized bodies, a particle system and a line.
/// </summary>
public static class RenderScenes
{
    /// <summary>What <see cref="Race"/> built, for tests and benchmarks to move and inspect.</summary>
    public sealed record RaceScene(Camera Camera, Light Sun, SceneObject Road, IReadOnlyList<MeshRenderer> Cars, ParticleSystem Smoke, LineRenderer Line);

    /// <summary>A camera named "MainCamera" at a pose, with the sky behind.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 lookAt, CameraClearFlags clear = CameraClearFlags.Sky)
    {
        var o = new SceneObject("MainCamera");
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.ClearFlags = clear;
        cam.FarClip = 600f;
        return cam;
    }

    /// <summary>The sun shining down along a direction (yaw, pitch in degrees).</summary>
    public static Light Sun(float pitch = 50f, float yaw = 30f, float intensity = 1.1f)
    {
        var o = new SceneObject("Sun");
        o.Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);
        var l = o.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Intensity = intensity;
        l.Color = new Color(1f, 0.97f, 0.9f);
        return l;
    }

    public static MeshRenderer Body(string name, Mesh mesh, Material mat, Vector3 position, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return r;
    }

    public static Material Lit(Color c, float metallic = 0f, float smoothness = 0.4f)
    {
        var m = new Material("Lit") { Color = c };
        m.SetFloat("_Metallic", metallic);
        m.SetFloat("_Smoothness", smoothness);
        return m;
    }

    /// <summary>A red unit cube on a grey plane under a high sun, seen from the front and above.</summary>
    public static (Camera Camera, MeshRenderer Cube, MeshRenderer Plane, Light Sun) LitCube()
    {
        var sun = Sun(pitch: 55f, yaw: 40f);
        var plane = Body("Plane", Primitives.Plane(20f, 20f, 4), Lit(Color.Grey), Vector3.Zero);
        var cube = Body("Cube", Primitives.Box(Vector3.One), Lit(Color.Red), new Vector3(0f, 0.5f, 0f));
        var cam = MainCamera(new Vector3(0f, 2.2f, -4f), new Vector3(0f, 0.4f, 0f));
        return (cam, cube, plane, sun);
    }

    /// <summary>
    /// A road of about 20,000 triangles along a gentle curve, 30 car-sized lit bodies on it with a
    /// clear-coat paint, one particle system of 2,000 particles and a racing line; camera behind the
    /// field. The benchmark's scene.
    /// </summary>
    public static RaceScene Race(int cars = 30, int roadTriangles = 20000, int particles = 2000)
    {
        var sun = Sun(pitch: 45f, yaw: -35f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.004f;

        var grass = Body("Ground", Primitives.Plane(800f, 800f, 8), Lit(new Color(0.28f, 0.42f, 0.2f)), new Vector3(0f, -0.02f, 150f));
        grass.CastShadows = false;
        grass.ReceiveShadows = false; // the cars' shadows fall on the road
        var road = Body("Road", RoadMesh(roadTriangles, 10f, 320f), Lit(new Color(0.22f, 0.22f, 0.24f), 0f, 0.2f), Vector3.Zero);
        road.CastShadows = false;

        var carMesh = CarMesh();
        var list = new List<MeshRenderer>();
        for (int i = 0; i < cars; i++)
        {
            int row = i / 2, col = i % 2;
            float z = 8f + row * 9f;
            var pos = new Vector3(RoadX(z) + (col == 0 ? -2.2f : 2.2f), 0f, z);
            var paint = Lit(Color.FromHsv(i / (float)Math.Max(1, cars), 0.8f, 0.85f), 0.6f, 0.7f);
            paint.EnableKeyword("_CLEARCOAT");
            paint.SetFloat("_ClearCoatMask", 1f);
            var r = Body("Car" + i, carMesh, paint, pos, Rotations.Euler(0f, RoadYaw(z), 0f));
            list.Add(r);
        }

        var smokeObj = new SceneObject("Smoke");
        smokeObj.Transform.Position = new Vector3(RoadX(20f), 0.3f, 20f);
        smokeObj.Transform.Rotation = Rotations.Euler(-80f, 0f, 0f);
        var smoke = smokeObj.AddComponent<ParticleSystem>();
        smoke.MaxParticles = particles;
        smoke.StartLifetime = 4f;
        smoke.RateOverTime = particles / 4f;
        smoke.StartSpeed = new MinMaxValue(0.5f, 2f);
        smoke.StartSize = new MinMaxValue(0.4f, 1.2f);
        smoke.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.5f);
        smoke.ShapeRadius = 1.5f;
        smoke.ShapeAngle = 30f;
        smoke.Drag = 0.3f;
        smoke.ColorOverLifetime = Gradient.Of(new Color(1, 1, 1, 0.8f), new Color(1, 1, 1, 0f));
        smoke.SizeOverLifetime = Curve.Linear(0f, 0.5f, 1f, 2f);
        smoke.Seed = 1234;

        var lineObj = new SceneObject("RacingLine");
        var line = lineObj.AddComponent<LineRenderer>();
        var pts = new Vector3[60];
        for (int i = 0; i < pts.Length; i++)
        {
            float z = i * 5f;
            pts[i] = new Vector3(RoadX(z) + MathF.Sin(z * 0.05f) * 2f, 0.05f, z);
        }
        line.SetPositions(pts);
        line.WidthMultiplier = 0.6f;
        line.ColorGradient = Gradient.Of(new Color(0.1f, 1f, 0.2f), new Color(1f, 0.2f, 0.1f));
        line.Material = new Material("Unlit") { Name = "Line" };

        var cam = MainCamera(new Vector3(RoadX(-10f), 5f, -10f), new Vector3(RoadX(40f), 0f, 40f));
        cam.FieldOfView = 60f;
        return new RaceScene(cam, sun, road.SceneObject, list, smoke, line);
    }

    static float RoadX(float z) => MathF.Sin(z * 0.012f) * 25f;

    static float RoadYaw(float z)
    {
        float dx = RoadX(z + 1f) - RoadX(z - 1f);
        return MathF.Atan2(dx, 2f) * Mathx.Rad2Deg;
    }

    /// <summary>A strip of road along the curve with about the given number of triangles.</summary>
    public static Mesh RoadMesh(int triangles, float width, float length)
    {
        int across = 10;
        int rows = Math.Max(2, triangles / (across * 2));
        var verts = new Vector3[(rows + 1) * (across + 1)];
        var uv = new Vector2[verts.Length];
        var normals = new Vector3[verts.Length];
        for (int r = 0; r <= rows; r++)
        {
            float z = length * r / rows;
            float cx = RoadX(z);
            for (int a = 0; a <= across; a++)
            {
                float x = cx + (a / (float)across - 0.5f) * width;
                int i = r * (across + 1) + a;
                verts[i] = new Vector3(x, 0f, z);
                uv[i] = new Vector2(a / (float)across, z / width);
                normals[i] = Vector3.UnitY;
            }
        }
        var idx = new int[rows * across * 6];
        int k = 0;
        for (int r = 0; r < rows; r++)
            for (int a = 0; a < across; a++)
            {
                int p = r * (across + 1) + a, q = p + across + 1;
                idx[k++] = p; idx[k++] = q; idx[k++] = q + 1;
                idx[k++] = p; idx[k++] = q + 1; idx[k++] = p + 1;
            }
        var m = new Mesh { Name = "Road", Vertices = verts, Normals = normals, UV = uv, Indices = idx };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A car-sized body: a lower box and a cabin, one mesh.</summary>
    public static Mesh CarMesh()
    {
        var body = Primitives.Box(new Vector3(1.8f, 0.6f, 4.2f));
        var cabin = Primitives.Box(new Vector3(1.5f, 0.5f, 2f));
        int n = body.Vertices.Length;
        var verts = body.Vertices.Select(v => v + new Vector3(0, 0.55f, 0)).Concat(cabin.Vertices.Select(v => v + new Vector3(0, 1.1f, -0.3f))).ToArray();
        var m = new Mesh
        {
            Name = "Car",
            Vertices = verts,
            Normals = body.Normals.Concat(cabin.Normals).ToArray(),
            UV = body.UV.Concat(cabin.UV).ToArray(),
            Indices = body.Indices.Concat(cabin.Indices.Select(i => i + n)).ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }
}
