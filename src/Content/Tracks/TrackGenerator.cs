/*
 * Builds one map's content in a single pass through Build. Each layout's knots become a spline and
 * then samples along the road, and the samples are gathered in a shared road index from which the
 * final terrain is made. The scene's meshes come next, then BuildLayout for each layout, and last
 * the records and icons that read the figures BuildLayout has filled in. Layouts, Ground and
 * sceneMeshes carry results between these steps, so the order in Build matters. The static helpers
 * turn samples into strips, kerbs, walls, curvature and a racing line without touching that state.
 */
using Apexline.Content.Geometry;
using Apexline.Content.Imaging;

namespace Apexline.Content.Tracks;

/// <summary>
/// Turns a map definition into its scene and its layouts: the ground, the roads of every layout
/// (the road's full width is twice the spline's width), markings and verges, the free-drive area,
/// scenery; per layout its kerbs, walls, gravel traps, props, racing line, checkpoints, grid
/// settings and figures; and the icons. Meshes go to the files with a part list saying which
/// material and physics surface each one takes.
/// </summary>
public sealed class TrackGenerator
{
    /// <summary>
    /// Metres between centre line samples. Much of the code counts in samples, such as 3 either way
    /// in Curvature, 30 between light poles and 40 between signed corners, so a new value changes
    /// those distances too. Props casts it to int as a divisor, so it has to be a whole number of
    /// at least 1.
    /// </summary>
    public const float SampleStep = 2f;

    readonly MapDefinition map;
    readonly CentreLineFactory lines;
    readonly ContentFiles files;
    /// <summary>
    /// Each scene mesh piece with its colour, added by Part in Build. Meshes made in BuildLayout go
    /// to the files only.
    /// </summary>
    readonly List<(Mesh Mesh, Color Color)> sceneMeshes = new();

    public TrackGenerator(MapDefinition map, CentreLineFactory lines, ContentFiles files)
    {
        this.map = map;
        this.lines = lines;
        this.files = files;
    }

    public List<(Mesh Mesh, Color Color)> SceneMeshes => sceneMeshes;
    /// <summary>
    /// One entry per layout in definition order, so the index here is also the trackIndex. Data
    /// starts out empty and is filled by BuildLayout, and as it is a class the entry sees the
    /// filled object.
    /// </summary>
    public List<(LayoutDefinition Def, SplineData Spline, CentreSample[] Samples, TrackLayoutData Data)> Layouts { get; } = new();
    /// <summary>
    /// Null until Build has indexed the roads. The helpers that read heights use it with "!", so
    /// they can only run after that point.
    /// </summary>
    public Terrain? Ground { get; private set; }
    public EnvironmentData? Environment { get; private set; }

    /// <summary>
    /// A colour that can't be read turns magenta, which shows up on the map instead of stopping the
    /// build.
    /// </summary>
    static Color Hex(string h) => Color.FromHex(h) ?? Color.Magenta;


    /// <summary>The knots of a layout as the spline's data: straights filled with colinear knots, heights from the hills.</summary>
    public static SplineData Expand(LayoutDefinition l, Terrain natural)
    {
        var knots = new List<SplineKnot>();
        int n = l.knots.Length;
        // The first knot's natural height, used for the whole layout when it is flat. A layout
        // without knots gets 0 and an empty spline.
        float flatY = n > 0 ? natural.Natural(l.knots[0].x, l.knots[0].z) : 0f;
        float Y(float x, float z) => l.flat ? flatY : natural.Natural(x, z);
        for (int i = 0; i < n; i++)
        {
            var k = l.knots[i];
            // The last knot's next is the first one, as the spline is closed, so a straight may
            // also run across the end of the list.
            var next = l.knots[(i + 1) % n];
            float w = k.w > 0 ? k.w : l.width;
            knots.Add(new SplineKnot { position = new(k.x, Y(k.x, k.z), k.z), width = w, linear = k.linear });
            // A linear segment is already straight in the spline and needs no extra knots.
            if (!k.straight || k.linear) continue;
            var a = new Vector2(k.x, k.z);
            var b = new Vector2(next.x, next.z);
            // Pieces are at most 45 m long, measured on the map without height. A 100 m leg gives
            // ceil(100 / 45) = 3 pieces and so two added knots, at a third and two thirds; a leg
            // of 45 m or less gets none. Each added knot takes its own height, so a straight still
            // follows the hills, and its width blends from one end to the other.
            int pieces = (int)MathF.Ceiling(Vector2.Distance(a, b) / 45f);
            float nw = next.w > 0 ? next.w : l.width;
            for (int j = 1; j < pieces; j++)
            {
                var p = Vector2.Lerp(a, b, j / (float)pieces);
                knots.Add(new SplineKnot { position = new(p.X, Y(p.X, p.Y), p.Y), width = Mathx.Lerp(w, nw, j / (float)pieces) });
            }
        }
        // Tested on the finished knots, so a knot that repeats the layout's own width doesn't make
        // the spline count as variable.
        bool variable = knots.Any(k => MathF.Abs(k.width - l.width) > 1e-4f);
        return new SplineData { closed = true, width = l.width, variableWidth = variable, knots = knots.ToArray() };
    }

    /// <summary>
    /// Run it once per generator: Layouts and sceneMeshes are only added to, so a second call would
    /// append the same layouts again.
    /// </summary>
    public void Build()
    {
        var env = map.environment;
        // Hills without roads. The splines take their heights from here, because the road index
        // that the final terrain needs can't exist before the splines do.
        var natural = new Terrain(env, map.scenery.seed);
        var roads = new RoadIndex();
        for (int k = 0; k < map.layouts.Length; k++)
        {
            var def = map.layouts[k];
            var spline = Expand(def, natural);
            var line = lines(spline);
            var samples = line.Sample(SampleStep);
            foreach (var s in samples) roads.Add(s.Point, s.Width);
            Layouts.Add((def, spline, samples, new TrackLayoutData()));
        }
        var pad = map.freedrivePad;
        // The pad enters the index as a grid of points 6 m apart with a half width of 3 m, all at
        // the natural height of its centre. A 60 m side gives 11 points, from -30 to 30. This
        // makes it count as road for the terrain and keeps scenery off it. An array of another
        // length means no pad, here and in the mesh step below.
        if (pad.Length == 4)
            for (float x = -pad[2] * 0.5f; x <= pad[2] * 0.5f; x += 6f)
                for (float z = -pad[3] * 0.5f; z <= pad[3] * 0.5f; z += 6f)
                    roads.Add(new(pad[0] + x, natural.Natural(pad[0], pad[1]), pad[1] + z), 3f);
        // Same environment and seed as the natural terrain, so both describe the same hills, now
        // with all layouts' roads and the pad known.
        Ground = new Terrain(env, map.scenery.seed, roads);

        var parts = new List<PartSpec>();
        void Part(string name, Mesh mesh, string material, Color color, string surface = "", string texture = "", float smooth = 0.2f, bool emissive = false)
        {
            // A mesh that is split becomes several parts with the same material and surface, named
            // Terrain_0, Terrain_1 and so on. An unsplit mesh keeps its plain name.
            var pieces = MeshSplit.Split(mesh);
            for (int i = 0; i < pieces.Count; i++)
            {
                string nm = pieces.Count == 1 ? name : name + "_" + i;
                files.AddMesh(ContentPaths.SceneMesh(map.index, nm), pieces[i]);
                parts.Add(new PartSpec { name = nm, mesh = ContentPaths.SceneMesh(map.index, nm), material = material, color = color.ToHex(), surface = surface, texture = texture, smoothness = smooth, emissive = emissive });
                sceneMeshes.Add((pieces[i], color));
            }
        }

        Part("Terrain", TerrainMesh(), "Terrain", Hex(env.groundColor), "grass");
        var asphalt = new MeshBuilder();
        var markings = new MeshBuilder();
        var verge = new MeshBuilder();
        for (int k = 0; k < Layouts.Count; k++)
        {
            var (def, _, samples, _) = Layouts[k];
            // Layouts may share stretches of road. Raising each one 6 mm above the one before
            // keeps their surfaces out of the same plane, where they would flicker.
            float lift = 0.006f * k;
            Ribbon(asphalt, samples, -1f, 0f, 1f, 0f, lift);
            // The verges reach from the road's edge to 1.8 m outside it and lie 3 cm lower, so the
            // asphalt stays on top where they meet.
            Ribbon(verge, samples, 1f, 0f, 1f, 1.8f, lift - 0.03f);
            Ribbon(verge, samples, -1f, -1.8f, -1f, 0f, lift - 0.03f);
            // Edge lines just inside the road's edges, and the start line.
            Ribbon(markings, samples, 1f, -0.55f, 1f, -0.35f, lift + 0.01f);
            Ribbon(markings, samples, -1f, 0.35f, -1f, 0.55f, lift + 0.01f);
            StartLine(markings, samples, 0f, lift + 0.012f);
            if (def.type == TrackType.Drag) StartLine(markings, samples, 402.336f, lift + 0.012f);
        }
        if (pad.Length == 4) Pad(asphalt, markings, pad);
        Part("Roads", asphalt.ToMesh("Roads"), "Asphalt", Hex(env.roadColor), "asphalt", smooth: 0.35f);
        Part("Markings", markings.ToMesh("Markings"), "Markings", new Color(0.93f, 0.93f, 0.9f), "asphalt");
        Part("Verges", verge.ToMesh("Verges"), "Verge", Hex(env.vergeColor), "grass");
        Scenery(Part, roads);
        // Written after the last Part call, since the list is copied to an array here and later
        // parts would be missing.
        files.AddJson(ContentPaths.SceneParts(map.index), new PartList { parts = parts.ToArray() });

        // Has to come before the scene record below, which copies length, turns, name and times
        // out of each layout's Data.
        for (int k = 0; k < Layouts.Count; k++) BuildLayout(k, roads);

        var spawns = FreedriveSpawns();
        Environment = new EnvironmentData
        {
            skyZenith = env.skyZenith, skyHorizon = env.skyHorizon, groundColor = env.groundColor, fogColor = env.fogColor, sunColor = env.sunColor,
            fogDensity = env.fogDensity, sunIntensity = env.sunIntensity, ambient = env.ambient, sunEuler = env.sunEuler,
            spawnPositions = spawns.Select(s => s.P).ToArray(), spawnHeadings = spawns.Select(s => s.Yaw).ToArray(),
        };
        files.AddJson(ContentPaths.Environment(map.index), Environment);
        files.AddJson(ContentPaths.Scene(map.index), new SceneRecord
        {
            sceneIndex = map.index, IsNew = map.isNew, sceneName = map.sceneName, displayName = map.displayName, freedriveCost = map.freedriveCost,
            tracks = Layouts.Select(l => new TrackRecord
            {
                sceneIndex = map.index, trackIndex = l.Data.trackIndex, trackLength = l.Data.trackLength, trackTurns = l.Data.trackTurns,
                trackElevationChange = l.Data.trackElevationChange, displayName = l.Data.displayName, trackType = l.Data.trackType,
                timeTrialGoldTimes = l.Data.timeTrialGoldTimes,
            }).ToArray(),
        });
        for (int k = 0; k < Layouts.Count; k++) files.AddPng(ContentPaths.TrackIcon(map.index, k), TrackIcon(Layouts[k].Samples, Layouts[k].Def.type));
    }

    /// <summary>Free-drive spawn points: the definition's, else the first layout's start, spaced out along the road.</summary>
    List<(Vector3 P, float Yaw)> FreedriveSpawns()
    {
        var list = new List<(Vector3, float)>();
        // An entry with fewer than three numbers is skipped. If none is left, the fallback below
        // applies just as for an empty list.
        foreach (var s in map.freedriveSpawns)
            if (s.Length >= 3) list.Add((new Vector3(s[0], Ground!.Height(s[0], s[1]) + 0.3f, s[1]), s[2]));
        if (list.Count == 0 && Layouts.Count > 0)
        {
            var samples = Layouts[0].Samples;
            for (int i = 0; i < 8; i++)
            {
                // Counts back from the end of the loop, which is the start line again: 10, 16, up
                // to 52 samples before it, so about 20 m to 104 m behind the line with 12 m
                // between cars. Odd and even spawns stand 2.5 m to either side of the centre.
                var s = samples[(samples.Length - 10 - i * 6) % samples.Length];
                var off = VectorMath.RightOf(s.Direction) * (i % 2 == 0 ? -2.5f : 2.5f);
                list.Add((s.Point + off + new Vector3(0, 0.3f, 0), MathF.Atan2(s.Direction.X, s.Direction.Z) * Mathx.Rad2Deg));
            }
        }
        return list;
    }

    Mesh TerrainMesh()
    {
        const float size = 2400f, cell = 10f;
        // 2400 / 10 + 1 = 241 vertices a side, one more than the cells, centred on the map's
        // origin and reaching 1200 m each way.
        int n = (int)(size / cell) + 1;
        var b = new MeshBuilder();
        float half = size * 0.5f;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = -half + i * cell, z = -half + j * cell;
                b.Vertex(new(x, Ground!.Height(x, z), z), Vector3.UnitY, new(x / 8f, z / 8f));
            }
        for (int j = 0; j + 1 < n; j++)
            for (int i = 0; i + 1 < n; i++)
            {
                int a = j * n + i;
                b.Quad(a, a + n, a + n + 1, a + 1, Vector3.UnitY);
            }
        // The vertices were given a plain upward normal; the real ones can only be worked out once
        // the quads exist.
        b.SmoothNormals();
        return b.ToMesh("Terrain");
    }

    /// <summary>A strip along a centre line between two lateral offsets, each a multiple of the half width plus metres.</summary>
    static void Ribbon(MeshBuilder b, CentreSample[] s, float aScale, float aExtra, float bScale, float bExtra, float lift)
    {
        // The builder may already hold other layouts' ribbons, so the indices below count from
        // here.
        int first = b.VertexCount;
        foreach (var p in s)
        {
            var right = Right(p);
            var up = new Vector3(0, lift, 0);
            // Offsets are positive to the right. With a half width of 7 m, scale 1 and extra -0.55
            // give 6.45 m, just inside the right edge, while scale -1 and extra 0.35 give -6.65 m,
            // just inside the left. Callers pass the left offset first, which keeps the corner
            // order of the quads the same for each ribbon.
            b.Vertex(p.Point + right * (aScale * p.Width + aExtra) + up, Vector3.UnitY, new(0f, p.Distance / 10f));
            b.Vertex(p.Point + right * (bScale * p.Width + bExtra) + up, Vector3.UnitY, new(1f, p.Distance / 10f));
        }
        int count = s.Length;
        for (int i = 0; i < count; i++)
        {
            // The modulo joins the last sample to the first and closes the loop.
            int a = first + i * 2, c = first + ((i + 1) % count) * 2;
            b.Quad(a, a + 1, c + 1, c, Vector3.UnitY);
        }
    }

    static void StartLine(MeshBuilder b, CentreSample[] s, float distance, float lift)
    {
        // Distance becomes a sample index, so the line sits on the nearest sample: 402.336 m gives
        // 201, which is 402 m. On a shorter track the clamp puts it at the last sample.
        int i = Math.Clamp((int)MathF.Round(distance / SampleStep), 0, s.Length - 1);
        var p = s[i];
        var right = VectorMath.RightOf(p.Direction).Normalized();
        var fwd = p.Direction * 0.6f;
        var up = new Vector3(0, lift, 0);
        var c = p.Point + up;
        b.FlatQuad(c - right * p.Width - fwd, c - right * p.Width + fwd, c + right * p.Width + fwd, c + right * p.Width - fwd, Vector3.UnitY, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
    }

    void Pad(MeshBuilder asphalt, MeshBuilder markings, float[] pad)
    {
        float cx = pad[0], cz = pad[1], hx = pad[2] * 0.5f, hz = pad[3] * 0.5f;
        // The pad is one level quad at the height of its centre, raised 14 cm so that small bumps
        // of the ground stay under it.
        float y = Ground!.Height(cx, cz) + 0.14f;
        asphalt.FlatQuad(new(cx - hx, y, cz - hz), new(cx - hx, y, cz + hz), new(cx + hx, y, cz + hz), new(cx + hx, y, cz - hz), Vector3.UnitY, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        // Cone-course lines painted on the pad.
        for (float x = -hx + 20f; x < hx - 10f; x += 30f)
            markings.FlatQuad(new(cx + x, y + 0.01f, cz - hz + 10f), new(cx + x, y + 0.01f, cz + hz - 10f), new(cx + x + 0.3f, y + 0.01f, cz + hz - 10f), new(cx + x + 0.3f, y + 0.01f, cz - hz + 10f), Vector3.UnitY, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
    }

    /// <summary>
    /// Part's default values don't survive its conversion to an Action, so each call here passes
    /// all eight arguments.
    /// </summary>
    void Scenery(Action<string, Mesh, string, Color, string, string, float, bool> part, RoadIndex roads)
    {
        var sc = map.scenery;
        // One sequence of random numbers serves trees and then rocks. Adding or removing a draw,
        // even in a branch, moves what is placed after it.
        var rng = new Rng(sc.seed * 7919 + map.index);
        var foliage = new MeshBuilder();
        var trunks = new MeshBuilder();
        var rocks = new MeshBuilder();
        var buildings = new MeshBuilder();
        var stands = new MeshBuilder();
        var poles = new MeshBuilder();
        var lamps = new MeshBuilder();
        bool Clear(float x, float z, float margin)
        {
            // No road found within 60 m counts as clear, so half width plus margin should stay
            // below 60. With a half width of 7 m and a margin of 16 m, a spot must be more than 23
            // m from the centre line.
            var near = roads.Nearest(new Vector2(x, z), 60f);
            return near == null || near.Value.Distance > near.Value.HalfWidth + margin;
        }
        var allSamples = Layouts.SelectMany(l => l.Samples).ToArray();
        // At most 20 tries per wanted tree, so a map with little free ground ends up with fewer
        // trees instead of looping on.
        for (int placed = 0, tries = 0; placed < sc.trees && tries < sc.trees * 20; tries++)
        {
            // Two in three trees stand within sight of a road, the rest anywhere on the map.
            float x = rng.Range(-900f, 900f), z = rng.Range(-900f, 900f);
            if (tries % 3 != 0 && allSamples.Length > 0)
            {
                var near = allSamples[rng.Range(0, allSamples.Length)];
                // Starts 18 m outside the edge, beyond the 16 m margin checked below, so a refusal
                // mostly comes from another stretch of road nearby.
                var side = Right(near) * (rng.Value < 0.5f ? -1f : 1f) * rng.Range(near.Width + 18f, near.Width + 140f);
                x = near.Point.X + side.X;
                z = near.Point.Z + side.Z;
            }
            if (!Clear(x, z, 16f)) continue;
            float y = Ground!.Height(x, z), h = rng.Range(6f, 13f);
            placed++;
            trunks.Box(new(x, y + h * 0.2f, z), new(0.5f, h * 0.4f, 0.5f));
            // A style other than conifer or cactus gets the round crown of the last branch.
            if (sc.treeStyle == "conifer")
            {
                // Three overlapping cones, narrower going up. For h = 10 the radii are 5, 3.8 and
                // 2.6 m, the bases stand at 2.5, 4.7 and 6.9 m, and the top one ends at 11.4 m.
                for (int t = 0; t < 3; t++)
                    foliage.Append(Cone(h * (0.5f - t * 0.12f), h * 0.45f), Matrix4x4.CreateTranslation(x, y + h * (0.25f + t * 0.22f), z));
            }
            else if (sc.treeStyle == "cactus")
            {
                foliage.Box(new(x, y + h * 0.25f, z), new(0.8f, h * 0.5f, 0.8f));
                foliage.Box(new(x + 0.8f, y + h * 0.3f, z), new(0.6f, h * 0.2f, 0.6f));
            }
            else foliage.Append(Primitives.Sphere(h * 0.33f, 8, 6), Matrix4x4.CreateScale(1f, 0.85f, 1f) * Matrix4x4.CreateTranslation(x, y + h * 0.6f, z));
        }
        for (int placed = 0, tries = 0; placed < sc.rocks && tries < sc.rocks * 20; tries++)
        {
            float x = rng.Range(-950f, 950f), z = rng.Range(-950f, 950f);
            if (!Clear(x, z, 14f)) continue;
            placed++;
            float s = rng.Range(2f, 9f);
            // The matrices apply from left to right: flatten, turn, then move. Scaling after the
            // turn would skew the rock. Its centre is at ground height, so the lower half is
            // buried.
            rocks.Append(Primitives.Sphere(s, 7, 5), Matrix4x4.CreateScale(rng.Range(0.8f, 1.6f), rng.Range(0.4f, 0.9f), rng.Range(0.8f, 1.4f)) * Matrix4x4.CreateRotationY(rng.Range(0f, 6.28f)) * Matrix4x4.CreateTranslation(x, Ground!.Height(x, z), z));
        }
        // Pit building and grandstands along the first layout's main straight, facing the road.
        if (Layouts.Count > 0)
        {
            var s = Layouts[0].Samples;
            for (int b = 0; b < sc.buildings; b++)
            {
                // The first building stands 20 samples (40 m) before the start line and each
                // further one 36 m earlier, which leaves 4 m between 32 m long blocks on a
                // straight. One whose place isn't clear is left out, not moved.
                int i = (s.Length - 20 - b * 18 + s.Length) % s.Length;
                var p = s[i];
                var right = VectorMath.RightOf(p.Direction).Normalized();
                var c = p.Point + right * (p.Width + 24f);
                if (!Clear(c.X, c.Z, 10f)) continue;
                float yaw = MathF.Atan2(p.Direction.X, p.Direction.Z);
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                // The second building is the tower: 16 m high on a 12 m square base.
                float h = b == 1 ? 16f : 7f;
                buildings.Box(c + new Vector3(0, h * 0.5f - 0.5f, 0), new(12f, h, b == 1 ? 12f : 32f), rot);
            }
            for (int b = 0; b < sc.stands; b++)
            {
                int i = (s.Length - 30 - b * 22 + s.Length) % s.Length;
                var p = s[i];
                var left = -VectorMath.RightOf(p.Direction).Normalized();
                float yaw = MathF.Atan2(p.Direction.X, p.Direction.Z);
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                // Five boxes, each 2.2 m further from the road and 2.2 m taller than the one in
                // front, with tops from 1.6 m to 10.4 m. Height and centre grow together so that
                // they all start at road level.
                for (int step = 0; step < 5; step++)
                {
                    var c = p.Point + left * (p.Width + 16f + step * 2.2f);
                    // Stops the whole stand here, since a row behind a missing one would stand
                    // alone.
                    if (!Clear(c.X, c.Z, 6f)) break;
                    stands.Box(c + new Vector3(0, 0.8f + step * 1.1f, 0), new(2.2f, 1.6f + step * 2.2f, 36f), rot);
                }
            }
            if (sc.lightPoles)
                foreach (var l in Layouts)
                    for (int i = 0; i < l.Samples.Length; i += 30)
                    {
                        var p = l.Samples[i];
                        // A pole every 30 samples (60 m), on the right for even ones and on the
                        // left for odd ones. The lamp hangs 0.8 m back towards the road.
                        var side = VectorMath.RightOf(p.Direction).Normalized() * ((i / 30) % 2 == 0 ? 1f : -1f);
                        var c = p.Point + side * (p.Width + 9f);
                        if (!Clear(c.X, c.Z, 4f)) continue;
                        poles.Box(c + new Vector3(0, 6f, 0), new(0.3f, 12f, 0.3f));
                        lamps.Box(c + new Vector3(0, 12.2f, 0) - side * 0.8f, new(0.5f, 0.3f, 1.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(side.X, side.Z)));
                    }
        }
        part("Foliage", foliage.ToMesh("Foliage"), "Foliage", Hex(sc.foliageColor), "", "", 0.1f, false);
        part("Trunks", trunks.ToMesh("Trunks"), "Bark", Hex(sc.trunkColor), "", "", 0.1f, false);
        if (sc.rocks > 0) part("Rocks", rocks.ToMesh("Rocks"), "Rock", Hex(sc.rockColor), "", "", 0.15f, false);
        part("Buildings", buildings.ToMesh("Buildings"), "Building", Hex(sc.buildingColor), "wall", "", 0.3f, false);
        part("Stands", stands.ToMesh("Stands"), "Stand", new Color(0.55f, 0.57f, 0.62f), "wall", "", 0.3f, false);
        if (sc.lightPoles)
        {
            part("Poles", poles.ToMesh("Poles"), "Pole", new Color(0.4f, 0.42f, 0.45f), "", "", 0.5f, false);
            part("Lamps", lamps.ToMesh("Lamps"), "Lamp", new Color(1f, 0.95f, 0.8f), "", "", 0.5f, true);
        }
    }

    static Mesh Cone(float radius, float height)
    {
        var b = new MeshBuilder();
        const int seg = 8;
        int apex = b.Vertex(new(0, height, 0), Vector3.UnitY, new(0.5f, 1f));
        int first = b.VertexCount;
        // One vertex more than the segments: the first and last share a place but have u 0 and 1,
        // so the texture doesn't run backwards across the seam. The cone has no base.
        for (int i = 0; i <= seg; i++)
        {
            float a = i * MathF.Tau / seg;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Vertex(d * radius, Vector3.Normalize(d + Vector3.UnitY * 0.5f), new(i / (float)seg, 0f));
        }
        for (int i = 0; i < seg; i++)
        {
            var mid = (b.Vertices[first + i] + b.Vertices[first + i + 1]) * 0.5f;
            b.Triangle(apex, first + i, first + i + 1, new Vector3(mid.X, radius * 0.5f, mid.Z));
        }
        return b.ToMesh("Cone");
    }

    void BuildLayout(int k, RoadIndex allRoads)
    {
        var (def, spline, s, data) = Layouts[k];
        // This layout's road alone. Together with allRoads it tells a spot beside its own road
        // from one on another layout's road.
        var own = new RoadIndex();
        foreach (var p in s) own.Add(p.Point, p.Width);
        var curvature = Curvature(s);
        var parts = new List<PartSpec>();
        void Part(string nm, Mesh mesh, string material, Color color, string surface, string texture = "", bool visible = true)
        {
            // Nothing to draw, as with kerbs or walls turned off: no mesh file is written and the
            // part list has no entry for it.
            if (mesh.Vertices.Length == 0) return;
            var pieces = MeshSplit.Split(mesh);
            for (int i = 0; i < pieces.Count; i++)
            {
                string n = pieces.Count == 1 ? nm : nm + "_" + i;
                files.AddMesh(ContentPaths.TrackMesh(map.index, k, n), pieces[i]);
                parts.Add(new PartSpec { name = n, mesh = ContentPaths.TrackMesh(map.index, k, n), material = material, color = color.ToHex(), surface = surface, texture = texture, visible = visible });
            }
        }
        float lift = 0.006f * k;
        var kerbs = new MeshBuilder();
        var gravel = new MeshBuilder();
        var walls = new MeshBuilder();
        var boundary = new MeshBuilder();
        int n = s.Length;
        // Kerbs where the road bends, gravel outside the tight bends.
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float c = curvature[i];
            // A bend tighter than a 260 m radius gets kerbs on both sides. Gravel needs a radius
            // under 110 m and lies only on the outside.
            if (def.kerbs && MathF.Abs(c) > 1f / 260f)
                foreach (float side in new[] { -1f, 1f })
                    KerbPiece(kerbs, s[i], s[j], side, lift);
            if (def.walls && MathF.Abs(c) > 1f / 110f)
            {
                float outer = c > 0 ? -1f : 1f; // turning right: the outside is the left
                // A point 7 m outside the edge, near the middle of the gravel (1.3 m to 12 m),
                // stands for the whole piece in the test below. The gravel starts at 1.3 m because
                // the kerb ends at 1.2 m.
                var mid = Vector3.Lerp(s[i].Point, s[j].Point, 0.5f) + Right(s[i]) * outer * (s[i].Width + 7f);
                if (FarFromOtherRoads(mid, allRoads, own, 3f, s[i].Width + 6f))
                    Strip(gravel, s[i], s[j], outer, s[i].Width + 1.3f, s[i].Width + 12f, lift + 0.02f);
            }
        }
        // Walls on both sides, with gaps where a wall would stand on this layout's own road.
        if (def.walls)
            foreach (float side in new[] { -1f, 1f })
                for (int i = 0; i < n; i += 2)
                {
                    int j = (i + 2) % n;
                    // 14 m from the edge on the outside of a tight bend, which leaves room for the
                    // 12 m of gravel, and 6 m elsewhere.
                    float off = s[i].Width + (MathF.Abs(curvature[i]) > 1f / 110f && (curvature[i] > 0 ? -1f : 1f) == side ? 14f : 6f);
                    var a = s[i].Point + Right(s[i]) * side * off;
                    var b = s[j].Point + Right(s[j]) * side * off;
                    // On an open stretch the wall is 6 m or more from the edge and passes. It
                    // fails where another part of the loop comes close: with a half width of 7 m,
                    // a start point under 10 m from a centre line. The boundary is then left out
                    // as well.
                    var nearA = own.Nearest(new Vector2(a.X, a.Z), 40f);
                    if (nearA != null && nearA.Value.Distance < nearA.Value.HalfWidth + 3f) continue;
                    Wall(walls, a, b, side * Right(s[i]));
                    // An unseen boundary behind the barrier, tall enough for the rays that fit the
                    // checkpoints between the walls (cast 3 m above the road).
                    var o = side * Right(s[i]) * 0.35f;
                    // At 0.35 m out it stands 5 cm behind the back of the 0.3 m thick wall. It
                    // faces the road and reaches from 0.5 m below to 8 m above it.
                    boundary.FlatQuad(a + o - Vector3.UnitY * 0.5f, a + o + Vector3.UnitY * 8f, b + o + Vector3.UnitY * 8f, b + o - Vector3.UnitY * 0.5f, -side * Right(s[i]), new(0, 0), new(0, 1), new(1, 1), new(1, 0));
                }
        Part("Kerbs", kerbs.ToMesh("Kerbs"), "Kerb", new Color(0.85f, 0.12f, 0.1f), "kerb", ContentPaths.Texture("Kerb"));
        Part("Gravel", gravel.ToMesh("Gravel"), "Gravel", new Color(0.78f, 0.7f, 0.55f), "sand");
        Part("Walls", walls.ToMesh("Walls"), "Wall", new Color(0.82f, 0.82f, 0.8f), "wall");
        Part("Boundary", boundary.ToMesh("Boundary"), "Wall", new Color(0.82f, 0.82f, 0.8f), "wall", visible: false);
        files.AddJson(ContentPaths.TrackParts(map.index, k), new PartList { parts = parts.ToArray() });

        // Figures and plain data for the race.
        float length = s.Length * SampleStep;
        float minY = s.Min(p => p.Point.Y), maxY = s.Max(p => p.Point.Y);
        var racing = RacingLine(s);
        // A single checkpoint counts as none. The fallback goes by sample index: 1500 samples give
        // numbers 500 and 1000.
        var cps = def.checkpoints.Length >= 2
            ? def.checkpoints.Select(c => new Vector3(c[0], Ground!.Height(c[0], c[1]), c[1])).ToArray()
            : [s[(int)(n / 3f)].Point, s[(int)(n * 2f / 3f)].Point];
        var min = new Vector3(s.Min(p => p.Point.X), minY, s.Min(p => p.Point.Z));
        var max = new Vector3(s.Max(p => p.Point.X), maxY, s.Max(p => p.Point.Z));
        int turns = Turns(s);
        data.sceneIndex = map.index;
        data.trackIndex = k;
        data.displayName = def.name;
        data.trackType = def.type;
        // A drag race is run over the strip alone: its length is the distance to the finish, with no turns.
        bool drag = def.type == TrackType.Drag;
        // The finish lies on the first segment, so its straight length is shortened by the offset:
        // 500 m with 0.2 gives 400 m. The sampled length would include the way back, as the spline
        // is closed.
        data.trackLength = drag ? MathF.Round(spline.knots.Length > 1 ? Vector3.Distance(spline.knots[0].position, spline.knots[1].position) * (1f - def.finishOffset) : length) : MathF.Round(length);
        data.trackTurns = drag ? 0 : turns;
        data.trackElevationChange = MathF.Round((maxY - minY) * 10f) / 10f;
        // Times from the definition win over computed ones.
        data.timeTrialGoldTimes = def.goldTimes.Length > 0 ? def.goldTimes : GoldTimes(length, turns, def.type);
        data.spline = spline;
        data.racingLine = racing;
        data.checkpointPositions = def.type == TrackType.Drag ? [] : cps;
        data.grid = def.grid;
        data.finishOffset = def.finishOffset;
        data.maxGridPositions = def.maxGridPositions;
        data.center = (min + max) * 0.5f;
        // Half the size of the road's box plus a margin of 30 m to the sides and 5 m in height. A
        // layout 400 m by 200 m gets 230 and 130, and the minimap size takes the larger, 230.
        data.extents = (max - min) * 0.5f + new Vector3(30f, 5f, 30f);
        data.minimapCamSize = (int)MathF.Ceiling(MathF.Max(data.extents.X, data.extents.Z));
        data.turnOnCarLights = def.turnOnCarLights;
        // 40 m below the lowest point of the road, so no car on the track can be under it.
        data.resetHeight = minY - 40f;
        data.props = Props(def, s, curvature);
        files.AddJson(ContentPaths.TrackLayout(map.index, k), data);
    }

    /// <summary>
    /// Despite the name it tests this layout's road too. The combined index includes that road, so
    /// only a road at least 0.5 m nearer than it counts as another one; shared stretches therefore
    /// don't block gravel. The last test refuses a point that some other part of this same loop
    /// passes closer to than ownMargin less 1 m.
    /// </summary>
    bool FarFromOtherRoads(Vector3 p, RoadIndex all, RoadIndex own, float margin, float ownMargin)
    {
        var o = own.Nearest(new Vector2(p.X, p.Z), 40f);
        var a = all.Nearest(new Vector2(p.X, p.Z), 40f);
        // Another layout's road nearer than this one's own means the gravel would cover it.
        if (a != null && (o == null || a.Value.Distance < o.Value.Distance - 0.5f) && a.Value.Distance < a.Value.HalfWidth + margin + 12f) return false;
        return o == null || o.Value.Distance >= ownMargin - 1f;
    }

    /// <summary>
    /// Flattened to the horizontal, so a point moved sideways by it keeps the height of its sample
    /// even on a slope.
    /// </summary>
    static Vector3 Right(CentreSample s)
    {
        var r = VectorMath.RightOf(s.Direction);
        r.Y = 0;
        return r.Normalized();
    }

    static void KerbPiece(MeshBuilder b, CentreSample a, CentreSample c, float side, float lift)
    {
        // Overlaps the road by 0.2 m so that no gap shows at the edge, and reaches 1.2 m outside
        // it, where it drops by 3 cm.
        float w0 = a.Width - 0.2f, w1 = a.Width + 1.2f;
        Vector3 ra = Right(a) * side, rc = Right(c) * side, up = new(0, lift + 0.045f, 0);
        var p0 = a.Point + ra * w0 + up; var p1 = a.Point + ra * w1 + up - new Vector3(0, 0.03f, 0);
        var p2 = c.Point + rc * w1 + up - new Vector3(0, 0.03f, 0); var p3 = c.Point + rc * w0 + up;
        float u0 = a.Distance / 2f, u1 = c.Distance / 2f;
        // The piece that closes the loop ends at sample 0, whose distance is 0. From u0 = 499 the
        // texture would run back to 0 across one piece; here it goes on to 500 instead.
        if (u1 < u0) u1 = u0 + SampleStep / 2f;
        b.FlatQuad(p0, p1, p2, p3, Vector3.UnitY, new(u0, 0), new(u0, 1), new(u1, 1), new(u1, 0));
    }

    static void Strip(MeshBuilder b, CentreSample a, CentreSample c, float side, float w0, float w1, float lift)
    {
        Vector3 ra = Right(a) * side, rc = Right(c) * side, up = new(0, lift, 0);
        b.FlatQuad(a.Point + ra * w0 + up, a.Point + ra * w1 + up, c.Point + rc * w1 + up, c.Point + rc * w0 + up, Vector3.UnitY,
            new(0, 0), new(0, 1), new(1, 1), new(1, 0));
    }

    /// <summary>
    /// The line from a to c is the side facing the road, and outward must be a unit vector for the
    /// wall to be 0.3 m thick. It has a front, a back and a top but no ends, and its foot goes 0.4
    /// m into the ground to hide gaps on slopes.
    /// </summary>
    static void Wall(MeshBuilder b, Vector3 a, Vector3 c, Vector3 outward)
    {
        var up = new Vector3(0, 1.1f, 0);
        var down = new Vector3(0, -0.4f, 0);
        b.FlatQuad(a + down, a + up, c + up, c + down, -outward, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        var o = outward * 0.3f;
        b.FlatQuad(a + down + o, a + up + o, c + up + o, c + down + o, outward, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        b.FlatQuad(a + up, a + up + o, c + up + o, c + up, Vector3.UnitY, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
    }

    /// <summary>Signed curvature per sample (1/m), positive turning right, smoothed over ±6 m.</summary>
    public static float[] Curvature(CentreSample[] s)
    {
        int n = s.Length;
        var raw = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Compares the headings three samples before and after, 12 m apart. A change of 0.12
            // rad gives 0.12 / 12 = 0.01, a right turn of 100 m radius. Adding n keeps the index
            // from going negative, given at least three samples.
            var a = s[(i - 3 + n) % n].Direction;
            var b = s[(i + 3) % n].Direction;
            float cross = a.Z * b.X - a.X * b.Z; // positive: b turned right of a
            float ang = MathF.Atan2(cross, a.X * b.X + a.Z * b.Z);
            raw[i] = ang / (6f * SampleStep);
        }
        return raw;
    }

    static int Turns(CentreSample[] s)
    {
        var c = Curvature(s);
        int turns = 0;
        bool inTurn = false;
        int n = s.Length;
        // A turn: a run of samples bending more than 1/150 m⁻¹, at least 20 m long.
        int run = 0;
        for (int i = 0; i < n; i++)
        {
            bool bend = MathF.Abs(c[i]) > 1f / 150f;
            // Ten samples in a row make a turn. It is counted once however long it lasts, and a
            // left running straight into a right is also one, since only the size of the curvature
            // is looked at.
            run = bend ? run + 1 : 0;
            if (bend && !inTurn && run * SampleStep >= 20f) { turns++; inTurn = true; }
            if (!bend) inTurn = false;
        }
        return Math.Max(turns, 1);
    }

    static float[] GoldTimes(float length, int turns, TrackType type)
    {
        // Target times per car class (0 slowest): average speeds that fall with the number of turns.
        float[] speeds = [29f, 33f, 38f, 45f];
        if (type == TrackType.Drag) return [16.5f, 14.5f, 12.5f, 10.5f];
        // Each turn costs 1.2 % of speed, up to 30 % from 25 turns on. For 4000 m with 10 turns
        // the slowest class averages 29 * 0.88 = 25.52 m/s, which gives 156.7 s.
        float factor = 1f - MathF.Min(0.3f, turns * 0.012f);
        return speeds.Select(v => MathF.Round(length / (v * factor) * 10f) / 10f).ToArray();
    }

    /// <summary>A line through the corners: the centre line pulled tight inside the road (an elastic band), as a spline.</summary>
    static SplineData RacingLine(CentreSample[] s)
    {
        int n = s.Length;
        var offsets = new float[n];
        var pts = s.Select(p => p.Point).ToArray();
        for (int iter = 0; iter < 400; iter++)
            for (int i = 0; i < n; i++)
            {
                // Each point is drawn towards the middle of its neighbours, of which the one
                // before has already moved in this pass. Only the sideways part is used, so points
                // slide across the road but never along it, and keep their order.
                var target = (pts[(i - 1 + n) % n] + pts[(i + 1) % n]) * 0.5f;
                var r = Right(s[i]);
                float lim = MathF.Max(0f, s[i].Width - 1.6f);
                offsets[i] = Math.Clamp(Vector3.Dot(target - s[i].Point, r), -lim, lim);
                pts[i] = s[i].Point + r * offsets[i];
            }
        var knots = new List<SplineKnot>();
        // One knot for every eight samples, about 16 m, is enough for the smoothed line. The width
        // of 1 is the same throughout and says nothing about the road.
        for (int i = 0; i < n; i += 8) knots.Add(new SplineKnot { position = pts[i], width = 1f });
        return new SplineData { closed = true, width = 1f, knots = knots.ToArray() };
    }

    PropData[] Props(LayoutDefinition def, CentreSample[] s, float[] curvature)
    {
        var props = new List<PropData>();
        if (def.type == TrackType.Drag)
        {
            foreach (float d in new[] { 402.336f })
            {
                // The same sample as the finish line on the road, or the last one on a shorter
                // strip. A post stands 2 m outside each edge.
                var p = s[Math.Min(s.Length - 1, (int)(d / SampleStep))];
                foreach (float side in new[] { -1f, 1f })
                    props.Add(new PropData { kind = "FinishPost", position = p.Point + Right(p) * side * (p.Width + 2f), yaw = Yaw(p.Direction) });
            }
            return props.ToArray();
        }
        // The hardest corners: direction signs on their outside and brake boards before them.
        int n = s.Length;
        var corners = new List<int>();
        for (int i = 0; i < n; i++)
        {
            float c = MathF.Abs(curvature[i]);
            if (c < 1f / 70f) continue;
            // Keeps only local peaks. Equal neighbours pass, so an even bend yields several
            // candidates, which the next test thins out.
            if (c < MathF.Abs(curvature[(i - 1 + n) % n]) || c < MathF.Abs(curvature[(i + 1) % n])) continue;
            // Corners closer than 40 samples (80 m) to one already kept are dropped, measured the
            // shorter way round. With 1000 samples, 10 and 995 are 985 apart one way and 15 the
            // other, so too close. The first along the track stays, not the hardest.
            if (corners.Any(j => Math.Min(Math.Abs(j - i), n - Math.Abs(j - i)) < 40)) continue;
            corners.Add(i);
        }
        // Picks the four hardest, then puts them back in track order.
        foreach (int i in corners.OrderByDescending(i => MathF.Abs(curvature[i])).Take(4).OrderBy(i => i))
        {
            float outer = curvature[i] > 0 ? -1f : 1f;
            var p = s[i];
            props.Add(new PropData
            {
                kind = "DirectionSign", position = p.Point + Right(p) * outer * (p.Width + 9f), yaw = Yaw(-Right(p) * outer),
                reversible = true, arrowRight = curvature[i] > 0,
            });
            foreach (int metres in new[] { 150, 100, 50 })
            {
                // 150, 100 and 50 m are 75, 50 and 25 samples before the corner's peak, across the
                // start line if need be. The boards face against the driving direction, towards
                // oncoming cars.
                var q = s[(i - metres / (int)SampleStep + n) % n];
                props.Add(new PropData
                {
                    kind = "BrakeBoard" + metres, position = q.Point + Right(q) * outer * (q.Width + 4f), yaw = Yaw(-q.Direction),
                    reversible = true, moveToOppositeTurnEnd = true,
                });
            }
        }
        return props.ToArray();
    }

    /// <summary>
    /// Heading in degrees from 0 up to 360: 0 along +Z, 90 along +X, and -90 becomes 270.
    /// </summary>
    static float Yaw(Vector3 d) => Mathx.Repeat(MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg, 360f);

    /// <summary>A layout's map icon: the road drawn from above, the start marked.</summary>
    static Canvas TrackIcon(CentreSample[] s, TrackType type)
    {
        const int size = 256;
        // Drawn at 512 pixels and halved at the end, which smooths the edges.
        var c = new Canvas(size * 2, size * 2, Color.Clear);
        float minX = s.Min(p => p.Point.X), maxX = s.Max(p => p.Point.X), minZ = s.Min(p => p.Point.Z), maxZ = s.Max(p => p.Point.Z);
        // The longer side fills the canvas but for 30 pixels at either end, and one scale for both
        // axes keeps the shape: 904 m gives 452 / 904 = 0.5 pixels per metre. The offsets below
        // centre the layout.
        float scale = (size * 2 - 60) / MathF.Max(maxX - minX, maxZ - minZ);
        float ox = size - (minX + maxX) * 0.5f * scale, oz = size - (minZ + maxZ) * 0.5f * scale;
        var pts = s.Where((_, i) => i % 2 == 0).Select(p => new Vector2(ox + p.Point.X * scale, oz + p.Point.Z * scale)).ToList();
        // The wide dark line goes first, so 6 pixels of it remain on each side of the light one as
        // an outline.
        c.Polyline(pts, 26f, new Color(0.05f, 0.05f, 0.06f, 0.85f), true);
        c.Polyline(pts, 14f, new Color(0.96f, 0.96f, 0.96f), true);
        var start = new Vector2(ox + s[0].Point.X * scale, oz + s[0].Point.Z * scale);
        c.Circle(start.X, start.Y, 14f, type == TrackType.Drag ? new Color(1f, 0.75f, 0.1f) : new Color(0.9f, 0.15f, 0.1f));
        return c.Downsample(2);
    }
}
