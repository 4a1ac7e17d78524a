using Apexline.Content.Geometry;
using Apexline.Content.Imaging;

namespace Apexline.Content.Cars;

/// <summary>
/// Every generated part of one car: the body and glass from <see cref="CarBodyGenerator"/>, then
/// lamps, exhausts, interior, steering wheel, wheel arch liners, wings, the collision hull, the
/// one-draw level of detail, the shadow and the second headlight variant; and the car's base
/// texture. Also works out the anchors (wheels, seat, grips, pedals, exhausts, cameras).
/// </summary>
public sealed class CarPartsGenerator
{
    /// <summary>The emission atlas has four columns (none, brake, reverse, both) by two rows (head lights off, on); lamp UVs sit in the first cell.</summary>
    public static readonly Vector4 UvHeadlight = new(0.005f, 0.01f, 0.06f, 0.24f), UvTail = new(0.07f, 0.01f, 0.12f, 0.24f),
        UvBrake = new(0.13f, 0.01f, 0.18f, 0.24f), UvReverse = new(0.19f, 0.01f, 0.245f, 0.24f);

    /// <summary>A corner of the base texture kept dark, where the level of detail maps its wheels and glass.</summary>
    public static readonly Vector2 UvDark = new(0.975f, 0.03f);

    public readonly CarDefinition Def;
    public readonly CarBodyGenerator Body;

    public CarPartsGenerator(CarDefinition definition)
    {
        Def = definition.Resolved();
        Body = new CarBodyGenerator(Def);
    }

    public float FrontAxle => Def.wheelbase * 0.5f;
    public float RearAxle => -Def.wheelbase * 0.5f;
    public bool HasDriverCabin => true;

    /// <summary>Wheel centres: front left, front right, rear left, rear right.</summary>
    public Vector3[] WheelCentres
    {
        get
        {
            float x = Def.trackWidth * 0.5f, y = Def.wheelRadius;
            return [new(-x, y, FrontAxle), new(x, y, FrontAxle), new(-x, y, RearAxle), new(x, y, RearAxle)];
        }
    }

    /// <summary>The seat: the driver sits left of the centre line, in the cabin's front half.</summary>
    public Vector3 Seat
    {
        get
        {
            if (Def.carType == CarType.OpenWheel) return new(0f, 0.12f, Body.ZAt(0.56f));
            float f = Def.cabinStart + (Def.cabinEnd - Def.cabinStart) * 0.42f;
            return new(-Def.width * 0.2f, Def.groundClearance + 0.14f, Body.ZAt(f));
        }
    }

    public Vector3 Head => Seat + new Vector3(0f, Def.carType == CarType.OpenWheel ? 0.62f : 0.78f, -0.08f);

    public Vector3 SteeringWheelPos => Seat + new Vector3(0f, Def.carType == CarType.OpenWheel ? 0.44f : 0.52f, 0.5f);

    /// <summary>The steering wheel rim's radius (metres, to the rim's middle).</summary>
    public float SteeringWheelRadius => Def.carType == CarType.OpenWheel ? 0.13f : 0.18f;

    /// <summary>The driver's eyes: the cockpit camera's anchor.</summary>
    public Vector3 Eye => Head + new Vector3(0, -0.02f, 0.05f);

    public Dictionary<string, Mesh> BuildMeshes()
    {
        var (body, windows) = Body.Build();
        var m = new Dictionary<string, Mesh>
        {
            ["Body"] = body,
            ["Windows"] = windows,
            ["Lights"] = Lights(false),
            ["HLLights"] = Lights(true),
            ["HLPaint"] = HeadlightCovers(),
            ["Details"] = Details(),
            ["Interior"] = Interior(),
            ["SteeringWheel"] = SteeringWheel(),
            ["Collider"] = Body.Collider(),
            ["LOD"] = Lod(),
            ["Shadow"] = Shadow(),
        };
        m["Transparent"] = body; // the see-through body draws the same shape with the transparent material
        return m;
    }

    static void LampBox(MeshBuilder b, Vector3 centre, Vector3 size, float facing, Vector4 uv)
    {
        // A thin lamp whose face points along ±Z; every face maps into the lamp's atlas region.
        var n = new Vector3(0, 0, facing);
        float hx = size.X * 0.5f, hy = size.Y * 0.5f, z = centre.Z + facing * size.Z * 0.5f;
        b.FlatQuad(new(centre.X - hx, centre.Y - hy, z), new(centre.X - hx, centre.Y + hy, z), new(centre.X + hx, centre.Y + hy, z), new(centre.X + hx, centre.Y - hy, z), n,
            new(uv.X, uv.Y), new(uv.X, uv.W), new(uv.Z, uv.W), new(uv.Z, uv.Y));
        foreach (float s in new[] { -1f, 1f })
        {
            float x = centre.X + s * hx;
            b.FlatQuad(new(x, centre.Y - hy, centre.Z - facing * size.Z * 0.5f), new(x, centre.Y + hy, centre.Z - facing * size.Z * 0.5f), new(x, centre.Y + hy, z), new(x, centre.Y - hy, z),
                new Vector3(s, 0, 0), new(uv.X, uv.Y), new(uv.X, uv.W), new(uv.Z, uv.W), new(uv.Z, uv.Y));
        }
    }

    Mesh Lights(bool variant)
    {
        var b = new MeshBuilder();
        float zf = Body.ZFront, zr = Body.ZRear;
        float hf = Body.HalfWidth(0.985f), hr = Body.HalfWidth(0.015f);
        float yHead = Mathx.Lerp(Body.Bottom(0.99f), Body.Top(0.99f), 0.62f);
        float yTail = Mathx.Lerp(Body.Bottom(0.01f), Body.Top(0.01f), 0.66f);
        bool openWheel = Def.carType == CarType.OpenWheel;
        foreach (float s in new[] { -1f, 1f })
        {
            if (!openWheel)
            {
                var size = variant ? new Vector3(0.2f, 0.09f, 0.05f) : new Vector3(Def.width * 0.16f, 0.11f, 0.05f);
                // Lamps stand just proud of the nose and tail faces.
                LampBox(b, new(s * hf * 0.62f, yHead, zf - 0.01f), size, 1f, UvHeadlight);
                LampBox(b, new(s * hr * 0.66f, yTail, zr + 0.01f), new(Def.width * 0.14f, 0.1f, 0.05f), -1f, UvTail);
                LampBox(b, new(s * hr * 0.66f, yTail - 0.09f, zr + 0.01f), new(Def.width * 0.1f, 0.06f, 0.04f), -1f, UvBrake);
            }
        }
        if (!openWheel) LampBox(b, new(Body.HalfWidth(0.015f) * 0.3f, yTail - 0.1f, zr + 0.01f), new(0.12f, 0.05f, 0.04f), -1f, UvReverse);
        else LampBox(b, new(0f, 0.42f, zr + 0.02f), new(0.16f, 0.06f, 0.04f), -1f, UvBrake); // rain light
        return b.ToMesh(variant ? "HLLights" : "Lights");
    }

    Mesh HeadlightCovers()
    {
        // The second headlight variant: painted eyelids over narrower lamps (pop-up covers on cars that have them).
        var b = new MeshBuilder();
        float zf = Body.ZFront, hf = Body.HalfWidth(0.985f);
        float y = Mathx.Lerp(Body.Bottom(0.99f), Body.Top(0.99f), 0.62f) + 0.07f;
        foreach (float s in new[] { -1f, 1f })
            b.Box(new(s * hf * 0.62f, y, zf - 0.04f), new(0.26f, 0.04f, 0.16f), Rotations.Euler(-8f, 0, 0), new(0.5f, 0.85f), new(0.55f, 0.9f));
        return b.ToMesh("HLPaint");
    }

    Mesh Details()
    {
        // Wheel arch liners, exhausts, mirrors and wings: dark trim in one draw.
        var b = new MeshBuilder();
        b.Append(Arches(), Matrix4x4.Identity, UvDark, UvDark);
        foreach (var e in ExhaustPositions())
        {
            var m = new MeshBuilder();
            m.CylinderX(Vector3.Zero, 0.045f, 0.22f, 10, true, 0.03f);
            b.Append(m.ToMesh("pipe"), Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(e + new Vector3(0, 0, 0.09f)), UvDark, UvDark);
        }
        if (Def.carType != CarType.OpenWheel)
        {
            float f = Def.cabinEnd - 0.02f;
            foreach (float s in new[] { -1f, 1f })
                b.Box(new(s * (Body.HalfWidth(f) + 0.08f), Body.Belt(f) + 0.08f, Body.ZAt(f)), new(0.14f, 0.1f, 0.06f), Quaternion.Identity, UvDark, UvDark);
        }
        if (Def.carType == CarType.OpenWheel)
        {
            b.Box(new(0, 0.12f, Body.ZFront - 0.15f), new(Def.width * 0.92f, 0.04f, 0.38f), Quaternion.Identity, UvDark, UvDark);
            foreach (float s in new[] { -1f, 1f }) b.Box(new(s * Def.width * 0.46f, 0.2f, Body.ZFront - 0.15f), new(0.02f, 0.18f, 0.42f), Quaternion.Identity, UvDark, UvDark);
        }
        if (Def.rearWing || Def.carType == CarType.OpenWheel)
        {
            float h = Def.carType == CarType.OpenWheel ? 0.9f : Body.Top(0.04f) + 0.28f;
            float span = Def.carType == CarType.OpenWheel ? 0.95f : Def.width * 0.9f;
            float z = Body.ZRear + (Def.carType == CarType.OpenWheel ? 0.15f : 0.22f);
            b.Box(new(0, h, z), new(span, 0.035f, 0.32f), Rotations.Euler(-6f, 0, 0), UvDark, UvDark);
            foreach (float s in new[] { -1f, 1f })
            {
                b.Box(new(s * span * 0.5f, h - 0.08f, z), new(0.02f, 0.22f, 0.36f), Quaternion.Identity, UvDark, UvDark);
                if (Def.carType != CarType.OpenWheel) b.Box(new(s * span * 0.3f, (h + Body.Top(0.04f)) * 0.5f, z), new(0.03f, h - Body.Top(0.04f), 0.06f), Quaternion.Identity, UvDark, UvDark);
            }
            if (Def.carType == CarType.OpenWheel) b.Box(new(0, 0.7f, z + 0.05f), new(0.08f, 0.4f, 0.2f), Quaternion.Identity, UvDark, UvDark);
        }
        return b.ToMesh("Details");
    }

    public Vector3[] ExhaustPositions()
    {
        float y = Def.carType == CarType.OpenWheel ? 0.42f : Def.groundClearance + 0.1f, z = Body.ZRear + 0.02f;
        float x = Def.width * 0.28f;
        return Def.exhausts switch
        {
            <= 0 => [],
            1 => [new(x, y, z)],
            3 => [new(-x * 0.4f, y, z), new(0, y, z), new(x * 0.4f, y, z)],
            4 => [new(-x, y, z), new(-x + 0.1f, y, z), new(x - 0.1f, y, z), new(x, y, z)],
            _ => [new(-x, y, z), new(x, y, z)],
        };
    }

    Mesh Interior()
    {
        var b = new MeshBuilder();
        var seat = Seat;
        bool ow = Def.carType == CarType.OpenWheel;
        // Seat cushion and back rest; a passenger seat beside it in cars that have one.
        foreach (float x in ow ? new[] { seat.X } : new[] { seat.X, -seat.X })
        {
            b.Box(new(x, seat.Y + 0.05f, seat.Z + 0.05f), new(0.46f, 0.1f, 0.5f));
            b.Box(new(x, seat.Y + 0.38f, seat.Z - 0.22f), new(0.46f, 0.62f, 0.1f), Rotations.Euler(-12f, 0, 0));
        }
        if (!ow)
        {
            // Dashboard across the cabin's front, floor, gear lever between the seats.
            float fz = Body.ZAt(Def.cabinEnd) - 0.15f, hw = Body.HalfWidth(Def.cabinEnd) - 0.06f;
            b.Box(new(0, Body.Belt(Def.cabinEnd) - 0.12f, fz), new(hw * 2f, 0.24f, 0.3f));
            b.Box(new(0, Def.groundClearance + 0.05f, seat.Z), new(hw * 2f, 0.04f, 1.6f));
            b.Box(new(0, seat.Y + 0.22f, seat.Z + 0.38f), new(0.03f, 0.2f, 0.03f), Rotations.Euler(12f, 0, 0));
        }
        return b.ToMesh("Interior");
    }

    Mesh SteeringWheel()
    {
        // Built around the wheel's own centre, facing -Z (towards the driver), in the wheel object's space.
        var b = new MeshBuilder();
        const int seg = 20;
        float r = SteeringWheelRadius, t = 0.018f;
        for (int i = 0; i < seg; i++)
        {
            float a = i * MathF.Tau / seg;
            b.Box(new(MathF.Cos(a) * r, MathF.Sin(a) * r, 0), new(t * 2f, MathF.Tau * r / seg + 0.005f, t * 2f), Rotations.Euler(0, 0, a * Mathx.Rad2Deg));
        }
        b.Box(Vector3.Zero, new(0.07f, 0.07f, 0.05f));
        foreach (float a in new[] { 0f, 180f, 270f })
            b.Box(new(MathF.Cos(a * Mathx.Deg2Rad) * r * 0.5f, MathF.Sin(a * Mathx.Deg2Rad) * r * 0.5f, 0), new(r, 0.025f, 0.015f), Rotations.Euler(0, 0, a));
        b.Box(new(0, 0, 0.12f), new(0.04f, 0.04f, 0.22f));
        return b.ToMesh("SteeringWheel");
    }

    Mesh Arches()
    {
        // Dark liners inside the wheel arches: half drums over each wheel.
        var b = new MeshBuilder();
        if (Def.carType == CarType.OpenWheel) return b.ToMesh("Arches");
        float r = Def.wheelRadius + 0.07f;
        foreach (var c in WheelCentres)
        {
            float side = MathF.Sign(c.X), inner = c.X - side * (Def.wheelWidth * 0.5f + 0.06f), outer = c.X + side * 0.02f;
            var ring = new List<(int, int)>();
            for (int i = 0; i <= 12; i++)
            {
                float a = MathF.PI * i / 12f;
                var d = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
                var n = -d;
                ring.Add((b.Vertex(new Vector3(inner, c.Y, c.Z) + d * r, n, UvDark), b.Vertex(new Vector3(outer, c.Y, c.Z) + d * r, n, UvDark)));
            }
            for (int i = 0; i < 12; i++)
                b.Quad(ring[i].Item1, ring[i].Item2, ring[i + 1].Item2, ring[i + 1].Item1, -(b.Vertices[ring[i].Item1] - new Vector3(inner, c.Y, c.Z)));
        }
        return b.ToMesh("Arches");
    }

    Mesh Lod()
    {
        // Far away the car is one draw: a coarse body with its glass and wheels mapped into the
        // base texture's dark corner, all in the body material.
        var b = new MeshBuilder();
        var (body, glass) = Body.Build(14);
        b.Append(body, Matrix4x4.Identity);
        var dark = new MeshBuilder();
        dark.Append(glass, Matrix4x4.Identity);
        foreach (var c in WheelCentres) dark.CylinderX(c, Def.wheelRadius, Def.wheelWidth, 10);
        for (int i = 0; i < dark.VertexCount; i++) dark.UV[i] = UvDark;
        var dm = dark.ToMesh("dark");
        dm.UV = dark.UV.ToArray();
        b.Append(dm, Matrix4x4.Identity, UvDark, UvDark);
        return b.ToMesh("LOD");
    }

    /// <summary>The contact shadow under the car: a quad a little larger than its footprint, faded out by <see cref="ContactShadowTexture"/>.</summary>
    Mesh Shadow()
    {
        var b = new MeshBuilder();
        float hw = Def.width * 0.62f, hl = Def.length * 0.56f, zc = (Body.ZFront + Body.ZRear) * 0.5f;
        b.FlatQuad(new(-hw, 0.02f, zc - hl), new(-hw, 0.02f, zc + hl), new(hw, 0.02f, zc + hl), new(hw, 0.02f, zc - hl), Vector3.UnitY, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        return b.ToMesh("Shadow");
    }

    /// <summary>
    /// The contact shadow's picture: black, darkest under the middle and fading to nothing well
    /// inside the quad's edges, so it reads as the soft occlusion where the body meets the ground.
    /// </summary>
    public static Canvas ContactShadowTexture(int size = 64)
    {
        var c = new Canvas(size, size, Color.Clear);
        c.Shade((x, y) =>
        {
            float u = MathF.Min(x, size - x) / size, v = MathF.Min(y, size - y) / size;
            return new Color(0, 0, 0, Smooth(u / 0.4f) * Smooth(v / 0.3f));
        });
        return c;
    }

    /// <summary>The base texture ("Texture_AO"): white paint areas with baked occlusion, panel lines and dark trim.</summary>
    public Canvas BaseTexture(int size = 512)
    {
        var c = new Canvas(size, size, Color.White);
        var dark = new Color(0.08f, 0.08f, 0.09f);
        float s = size;
        // Occlusion: darker towards the sills on both sides, a soft band under the belt line.
        c.Shade((x, y) =>
        {
            float v = y / s;
            float band = v < 0.4f ? v / 0.4f : v < 0.8f ? (v - 0.4f) / 0.4f : 1f;
            float ao = v < 0.8f ? Mathx.Lerp(0.55f, 1f, Smooth(band / 0.45f)) : 1f;
            return new Color(0, 0, 0, 1f - ao);
        });
        float hRatio = Def.groundClearance / MathF.Max(Def.height, 0.5f);
        foreach (float side in new[] { 0f, 0.4f })
        {
            // Sill trim and the panel gaps of the doors.
            c.Rect(0, side * s, s, (0.4f * hRatio + 0.02f) * s, dark);
            if (Def.carType is CarType.OpenWheel) continue;
            float f0 = Def.cabinStart + (Def.cabinEnd - Def.cabinStart) * 0.18f, f1 = Def.cabinEnd - 0.02f;
            int doors = Def.carType is CarType.Sedan or CarType.Wagon ? 2 : 1;
            float beltV = side + 0.4f * Def.beltHeight / MathF.Max(Def.height, 0.5f);
            for (int k = 0; k <= doors; k++)
            {
                float u = Mathx.Lerp(f0, f1, k / (float)doors);
                c.Rect(u * s - 1, (side + 0.02f) * s, 2, (beltV - side - 0.03f) * s, new Color(0, 0, 0, 0.55f));
            }
            c.Rect(Mathx.Lerp(f0, f1, 0.5f / doors) * s + 6, (beltV - 0.07f) * s, 10, 3, new Color(0.6f, 0.6f, 0.62f)); // handle
        }
        // The nose (u 0..0.5 of the top strip): a grille low in the middle; the tail (u 0.5..1): a
        // dark panel between the lamps. And the dark corner the level of detail uses.
        float Face(float h) => (0.96f + 0.04f * h) * s;
        c.Rect(0.1f * s, Face(0.2f), 0.3f * s, Face(0.5f) - Face(0.2f), dark);
        c.Rect(0.68f * s, Face(0.35f), 0.14f * s, Face(0.55f) - Face(0.35f), dark);
        c.Rect(0, Face(0f), s, Face(0.12f) - Face(0f), dark);
        c.Rect(0.95f * s, 0, 0.05f * s, 0.06f * s, dark);
        return c;
    }

    static float Smooth(float t)
    {
        t = Mathx.Clamp01(t);
        return t * t * (3f - 2f * t);
    }
}
