namespace Apexline.Content.Tracks;

/// <summary>
/// The ground of a map: rolling hills from a sum of smooth waves, pulled to the road's height
/// near every road so that roads sit on embankments and in cuttings rather than in the air.
/// </summary>
public sealed class Terrain
{
    readonly float hill, scale;
    readonly float phase;
    readonly RoadIndex? roads;

    public Terrain(EnvironmentDefinition env, int seed, RoadIndex? roads = null)
    {
        hill = env.hillHeight;
        scale = MathF.Max(50f, env.hillScale);
        phase = seed * 1.37f;
        this.roads = roads;
    }

    /// <summary>The natural ground height, before roads.</summary>
    public float Natural(float x, float z)
    {
        float u = x / scale, v = z / scale;
        return hill * (0.55f * MathF.Sin(u * 1.3f + phase) * MathF.Cos(v * 0.9f - phase * 0.5f)
                     + 0.3f * MathF.Sin(u * 0.7f - v * 1.7f + phase * 2f)
                     + 0.15f * MathF.Cos(u * 2.9f + v * 2.3f));
    }

    /// <summary>The ground as built: within a road's reach it follows the road, blending back to the hills over 35 m.</summary>
    public float Height(float x, float z)
    {
        float h = Natural(x, z);
        if (roads == null) return h;
        var near = roads.Nearest(new Vector2(x, z), 60f);
        if (near == null) return h;
        var (dist, roadY, halfWidth) = near.Value;
        float flat = halfWidth + 4f;
        float t = dist <= flat ? 1f : MathF.Max(0f, 1f - (dist - flat) / 35f);
        t = t * t * (3f - 2f * t);
        return h + (roadY - 0.12f - h) * t;
    }
}

/// <summary>Road samples in a grid of cells for nearest-road queries on the ground plane.</summary>
public sealed class RoadIndex
{
    const float Cell = 25f;
    readonly Dictionary<(int, int), List<(Vector2 P, float Y, float W)>> cells = new();

    public void Add(Vector3 p, float halfWidth)
    {
        var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
        if (!cells.TryGetValue(key, out var list)) cells[key] = list = new();
        list.Add((new Vector2(p.X, p.Z), p.Y, halfWidth));
    }

    /// <summary>Distance to the nearest sample, its height and half width; null when none lies within the radius.</summary>
    public (float Distance, float Y, float HalfWidth)? Nearest(Vector2 p, float radius)
    {
        int r = (int)MathF.Ceiling(radius / Cell);
        int cx = (int)MathF.Floor(p.X / Cell), cz = (int)MathF.Floor(p.Y / Cell);
        float best = radius * radius;
        (float, float, float)? found = null;
        for (int i = -r; i <= r; i++)
            for (int j = -r; j <= r; j++)
            {
                if (!cells.TryGetValue((cx + i, cz + j), out var list)) continue;
                foreach (var s in list)
                {
                    // Beyond the road's edge the distance counts from the edge, so wide roads flatten more.
                    float d = Vector2.DistanceSquared(p, s.P);
                    if (d < best)
                    {
                        best = d;
                        found = (MathF.Sqrt(d), s.Y, s.W);
                    }
                }
            }
        return found;
    }
}
