using Apexline.Content.Tracks;
using Apexline.Game.Race;

namespace Apexline.TestSupport;

/// <summary>
/// Small tracks built from code for the track, grid, prop and progress tests and benchmarks: a
/// straight, a circle, flat ground under them and walls beside them (all in the active scene).
/// </summary>
public static class RaceTracks
{
    /// <summary>A track of type T on an open straight along +z from the origin (knots linear), not yet set up.</summary>
    public static T Straight<T>(float length, float width = 7f) where T : TrackBase, new() =>
        Make<T>(new SplineData { width = width, knots = [Knot(Vector3.Zero, true), Knot(new Vector3(0, 0, length), true)] });

    /// <summary>A track of type T on a closed circle about the origin (start at +x heading +z), its checkpoints spread evenly, not yet set up.</summary>
    public static T Circle<T>(float radius, float width = 7f, int knots = 32) where T : TrackBase, new()
    {
        var k = new SplineKnot[knots];
        for (int i = 0; i < knots; i++)
        {
            float a = i * MathF.Tau / knots;
            k[i] = Knot(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), false);
        }
        var t = Make<T>(new SplineData { closed = true, width = width, knots = k });
        t.ResetCheckpointPositions(); // a third and two thirds of the way
        return t;
    }

    static SplineKnot Knot(Vector3 p, bool linear) => new() { position = p, width = 1f, linear = linear };

    static T Make<T>(SplineData data) where T : TrackBase, new()
    {
        var root = new SceneObject("Track");
        var t = root.AddComponent<T>();
        t.spline = SplineBuilder.Build(data, root.Transform, "Spline");
        t.spawner = new SceneObject("Spawner", root.Transform).AddComponent<CarSpawner>();
        return t;
    }

    /// <summary>A flat static ground box, its top at height 0, size metres square around the origin.</summary>
    public static SceneObject Ground(float size = 2000f)
    {
        var g = new SceneObject("Ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Material = new PhysicsMaterial("asphalt");
        return g;
    }

    /// <summary>A static wall box: centre, size.</summary>
    public static SceneObject Wall(Vector3 centre, Vector3 size, bool trigger = false)
    {
        var w = new SceneObject(trigger ? "TriggerWall" : "Wall");
        w.Transform.Position = centre;
        var box = w.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return w;
    }

    /// <summary>The content's track catalog and templates (arches, triggers, grid marker) in the current run.</summary>
    public static void Catalog(Runtime runtime)
    {
        ContentScenes.Register(runtime);
        if (Apexline.Game.Core.Tracks.I == null) Apexline.Game.Core.AssetSingleton<Apexline.Game.Core.Tracks>.Load();
    }
}
