using Apexline.Content.Geometry;

namespace Apexline.Content.Cars;

/// <summary>
/// Shapes a car body by lofting cross-sections along its length. Each section is a ring of six
/// points a side (keel, rocker, widest point, belt line, roof or deck edge, centre line) whose
/// heights and widths follow the type's profile: hood, windshield, roof, rear window, deck, and
/// the sill raised into arches over the wheels. The side, upper and end bands get their own
/// vertices so the decal layout (UV2, shared by the paint jobs as UV) has clean seams:
/// right side v 0..0.4, left side 0.4..0.8, top 0.8..0.96 (u along the car from the rear), and
/// the nose and tail in the strip above (u 0..0.5 and 0.5..1 across, v up the face).
/// </summary>
public sealed class CarBodyGenerator
{
    public const int Stations = 56;
    const int RingHalf = 6;

    readonly CarDefinition d;
    readonly float zRear, zFront;

    public CarBodyGenerator(CarDefinition resolved)
    {
        d = resolved;
        zFront = d.wheelbase * 0.5f + d.frontOverhang;
        zRear = zFront - d.length;
    }

    public float ZFront => zFront;
    public float ZRear => zRear;
    bool Open => d.carType is CarType.Convertible or CarType.OpenWheel;
    float RoofStart => d.cabinStart + d.rearRake;
    float RoofEnd => d.cabinEnd - d.windshieldRake;

    public float ZAt(float f) => zRear + f * d.length;

    static float Smooth(float t)
    {
        t = Mathx.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Half width of the body at a fraction of the length (0 rear, 1 front).</summary>
    public float HalfWidth(float f)
    {
        float hw = d.width * 0.5f;
        if (d.carType == CarType.OpenWheel)
        {
            // Nose cone, cockpit tub, side pods, gearbox.
            if (f > 0.78f) return Mathx.Lerp(0.36f, 0.13f, (f - 0.78f) / 0.22f);
            if (f > 0.62f) return 0.36f;
            if (f > 0.22f) return 0.36f + 0.26f * Smooth((0.62f - f) / 0.1f) * Smooth((f - 0.22f) / 0.12f);
            return Mathx.Lerp(0.2f, 0.36f, f / 0.22f);
        }
        float front = f > 0.88f ? (f - 0.88f) / 0.12f : 0f, rear = f < 0.07f ? (0.07f - f) / 0.07f : 0f;
        float u = MathF.Max(front, rear);
        return hw * (1f - 0.2f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - u * u))));
    }

    /// <summary>Height of the body's top surface on the centre line.</summary>
    public float Top(float f)
    {
        if (d.carType == CarType.OpenWheel)
        {
            if (f > 0.75f) return Mathx.Lerp(0.62f, 0.36f, (f - 0.75f) / 0.25f);
            if (f > 0.55f) return 0.62f;
            if (f > 0.3f) return Mathx.Lerp(0.66f, d.height, Smooth((0.55f - f) / 0.12f)) ;
            return Mathx.Lerp(0.5f, 0.66f, f / 0.3f);
        }
        float roof = Open ? d.beltHeight + 0.03f : d.height;
        float nose = d.hoodHeight - 0.12f, tail = d.deckHeight - 0.06f;
        if (f >= d.cabinEnd) return Mathx.Lerp(d.hoodHeight, nose, Smooth((f - d.cabinEnd) / (1f - d.cabinEnd)) * 0.6f + 0.4f * ((f - d.cabinEnd) / (1f - d.cabinEnd)));
        if (f >= RoofEnd) return Mathx.Lerp(roof, d.hoodHeight, MathF.Pow((f - RoofEnd) / d.windshieldRake, 1.15f));
        if (f >= RoofStart) return roof + (Open ? 0f : 0.02f * MathF.Sin(MathF.PI * (f - RoofStart) / (RoofEnd - RoofStart)));
        if (f >= d.cabinStart) return Mathx.Lerp(d.deckHeight, roof, MathF.Pow((f - d.cabinStart) / d.rearRake, 0.8f));
        return Mathx.Lerp(tail, d.deckHeight, Smooth(f / d.cabinStart));
    }

    /// <summary>Height of the lower edge: ground clearance, raised into an arch over each wheel.</summary>
    public float Bottom(float f)
    {
        float z = ZAt(f), b = d.groundClearance;
        if (d.carType == CarType.OpenWheel) return b;
        float r = d.wheelRadius + 0.06f;
        foreach (float axle in new[] { d.wheelbase * 0.5f, -d.wheelbase * 0.5f })
        {
            float dz = z - axle;
            if (MathF.Abs(dz) < r) b = MathF.Max(b, d.wheelRadius + MathF.Sqrt(r * r - dz * dz));
        }
        // The ends tuck up a little so the bumpers look rounded from the side.
        if (f > 0.95f) b += (f - 0.95f) * 4f;
        if (f < 0.03f) b += (0.03f - f) * 3f;
        return b;
    }

    public float Belt(float f) => MathF.Min(d.beltHeight, Top(f) - 0.015f);

    /// <summary>Whether a station lies where the cabin's glass is (side windows).</summary>
    bool SideGlass(float f) => !Open && f > d.cabinStart + 0.02f && f < d.cabinEnd - 0.01f;

    bool TopGlass(float f) => !Open && ((f > RoofEnd && f < d.cabinEnd) || (f > d.cabinStart && f < RoofStart));

    /// <summary>The right half of the section at f: six points from the keel to the centre of the top.</summary>
    public Vector2[] Section(float f)
    {
        float hw = HalfWidth(f), bot = MathF.Min(Bottom(f), Belt(f) - 0.05f), top = Top(f), belt = Belt(f);
        bool cabin = !Open && f > d.cabinStart && f < d.cabinEnd;
        float roofX = cabin ? MathF.Max(0.2f, hw - d.tumblehome - 0.04f * (1f - Smooth(MathF.Min(f - d.cabinStart, d.cabinEnd - f) / 0.06f))) : hw * 0.86f;
        return
        [
            new(0f, bot),
            new(hw * 0.93f, bot),
            new(hw, bot + 0.4f * (belt - bot)),
            new(hw * 0.985f, belt),
            new(roofX, top - (cabin ? 0.05f : 0.012f)),
            new(0f, top),
        ];
    }

    static Vector2 UvSide(float f, float y, float height, bool left) => new(f, (left ? 0.4f : 0f) + 0.4f * Mathx.Clamp01(y / height));
    static Vector2 UvTop(float f, float x, float width) => new(f, 0.8f + 0.16f * Mathx.Clamp01(x / width + 0.5f));

    /// <summary>The painted body (one sub-mesh) and the glass (a separate mesh).</summary>
    public (Mesh Body, Mesh Windows) Build(int stations = Stations)
    {
        var body = new MeshBuilder();
        var glass = new MeshBuilder();
        var fs = new float[stations];
        var rings = new Vector2[stations][];
        for (int k = 0; k < stations; k++)
        {
            fs[k] = k / (float)(stations - 1);
            rings[k] = Section(fs[k]);
        }
        float h = MathF.Max(d.height, 0.5f);
        foreach (bool left in new[] { false, true })
        {
            float sx = left ? -1f : 1f;
            Vector3 P(int k, int i) => new(sx * rings[k][i].X, rings[k][i].Y, ZAt(fs[k]));
            // Side band: keel edge to belt line.
            Band(body, stations, 1, 3, P, (k, p) => UvSide(fs[k], p.Y, h, left), new Vector3(sx, 0, 0), _ => true);
            // Upper band: belt line to roof edge (glass in the cabin), roof edge to centre line (glass at the slopes).
            Band(body, stations, 3, 4, P, (k, p) => UvTop(fs[k], p.X, d.width), new Vector3(sx, 1, 0), f => !SideGlass(f));
            Band(glass, stations, 3, 4, P, (k, p) => UvTop(fs[k], p.X, d.width), new Vector3(sx, 1, 0), SideGlass);
            Band(body, stations, 4, 5, P, (k, p) => UvTop(fs[k], p.X, d.width), Vector3.UnitY, f => !TopGlass(f));
            Band(glass, stations, 4, 5, P, (k, p) => UvTop(fs[k], p.X, d.width), Vector3.UnitY, TopGlass);
            // Underside: keel to rocker.
            Band(body, stations, 0, 1, P, (k, p) => new Vector2(0.97f, 0.02f), -Vector3.UnitY, _ => true);
        }
        Cap(body, rings[stations - 1], ZAt(1f), 1f, h);
        Cap(body, rings[0], ZAt(0f), -1f, h);
        if (d.carType == CarType.Convertible) Windshield(glass);
        body.SmoothNormals();
        glass.SmoothNormals();
        return (body.ToMesh("Body"), glass.ToMesh("Windows"));
    }

    void Windshield(MeshBuilder glass)
    {
        float f0 = d.cabinEnd, z0 = ZAt(f0), hw = HalfWidth(f0) * 0.9f, y0 = Belt(f0);
        float z1 = z0 - 0.28f, y1 = y0 + 0.32f;
        var n = Vector3.Normalize(new Vector3(0, 0.6f, 0.8f));
        glass.FlatQuad(new(-hw, y0, z0), new(-hw * 0.95f, y1, z1), new(hw * 0.95f, y1, z1), new(hw, y0, z0), n, new(0.7f, 0.8f), new(0.72f, 0.8f), new(0.72f, 0.96f), new(0.7f, 0.96f));
        glass.FlatQuad(new(-hw, y0, z0 - 0.01f), new(-hw * 0.95f, y1, z1 - 0.01f), new(hw * 0.95f, y1, z1 - 0.01f), new(hw, y0, z0 - 0.01f), -n, new(0.7f, 0.8f), new(0.72f, 0.8f), new(0.72f, 0.96f), new(0.7f, 0.96f));
    }

    /// <summary>Strips between consecutive ring points i0..i1 along the stations, sharing vertices inside the band.</summary>
    static void Band(MeshBuilder b, int stations, int i0, int i1, Func<int, int, Vector3> p, Func<int, Vector3, Vector2> uv, Vector3 outwardHint, Func<float, bool> keep)
    {
        int w = i1 - i0 + 1;
        var ids = new int[stations, w];
        for (int k = 0; k < stations; k++)
            for (int j = 0; j < w; j++)
            {
                var v = p(k, i0 + j);
                ids[k, j] = b.Vertex(v, outwardHint.Normalized(), uv(k, v));
            }
        for (int k = 0; k + 1 < stations; k++)
        {
            float f = (k + 0.5f) / (stations - 1);
            if (!keep(f)) continue;
            for (int j = 0; j + 1 < w; j++)
            {
                var mid = (b.Vertices[ids[k, j]] + b.Vertices[ids[k + 1, j + 1]]) * 0.5f;
                // Outward: away from the section's middle (halfway up its centre line), towards the band's side.
                float cy = (p(k, 0).Y + p(k, RingHalf - 1).Y) * 0.5f;
                var o = new Vector3(mid.X, mid.Y - cy, 0f);
                if (Vector3.Dot(o, outwardHint) <= 0f) o = outwardHint;
                b.Quad(ids[k, j], ids[k, j + 1], ids[k + 1, j + 1], ids[k + 1, j], o);
            }
        }
    }

    static void Cap(MeshBuilder b, Vector2[] ring, float z, float dir, float height)
    {
        var n = new Vector3(0, 0, dir);
        var pts = new List<Vector3>();
        for (int i = 0; i < RingHalf; i++) pts.Add(new(ring[i].X, ring[i].Y, z));
        for (int i = RingHalf - 2; i >= 1; i--) pts.Add(new(-ring[i].X, ring[i].Y, z));
        var centre = pts.Aggregate(Vector3.Zero, (s, p) => s + p) / pts.Count;
        Vector2 Uv(Vector3 p) => new((dir > 0 ? 0f : 0.5f) + 0.5f * Mathx.Clamp01(p.X / (ring[2].X * 2f) + 0.5f), 0.96f + 0.04f * Mathx.Clamp01(p.Y / height));
        int c = b.Vertex(centre, n, Uv(centre));
        int first = b.VertexCount;
        foreach (var p in pts) b.Vertex(p, n, Uv(p));
        for (int i = 0; i < pts.Count; i++) b.Triangle(c, first + i, first + (i + 1) % pts.Count, n);
    }

    /// <summary>A coarse closed hull of the body for collisions.</summary>
    public Mesh Collider()
    {
        var b = new MeshBuilder();
        const int st = 10;
        var rows = new List<int[]>();
        for (int k = 0; k < st; k++)
        {
            float f = k / (float)(st - 1);
            var r = Section(f);
            float hw = HalfWidth(f);
            float bot = d.carType == CarType.OpenWheel ? d.groundClearance : MathF.Min(d.groundClearance + 0.05f, Belt(f) - 0.05f);
            Vector3[] ring = [new(-hw, bot, ZAt(f)), new(-hw, r[3].Y, ZAt(f)), new(-r[4].X, r[5].Y, ZAt(f)), new(r[4].X, r[5].Y, ZAt(f)), new(hw, r[3].Y, ZAt(f)), new(hw, bot, ZAt(f))];
            rows.Add(ring.Select(p => b.Vertex(p, Vector3.UnitY, Vector2.Zero)).ToArray());
        }
        for (int k = 0; k + 1 < st; k++)
            for (int i = 0; i < 6; i++)
            {
                int j = (i + 1) % 6;
                var mid = (b.Vertices[rows[k][i]] + b.Vertices[rows[k + 1][j]]) * 0.5f;
                b.Quad(rows[k][i], rows[k][j], rows[k + 1][j], rows[k + 1][i], new Vector3(mid.X, mid.Y - 0.6f, 0));
            }
        foreach (var (row, dir) in new[] { (rows[^1], 1f), (rows[0], -1f) })
            for (int i = 1; i + 1 < 6; i++) b.Triangle(row[0], row[i], row[i + 1], new Vector3(0, 0, dir));
        b.SmoothNormals();
        return b.ToMesh("Collider");
    }
}
