/*
 * Draws the generated cars and track layouts in a window and captures each from two viewpoints,
 * under names built from ids and display names. The cars share one floor, sun and camera and are
 * shown one at a time; each layout gets a grid of eight cars and a new camera. The checks are
 * coarse: no picture may be blank, and a car's front view must show its body colour.
 */
using Apexline.Content;
using Apexline.Content.Cars;
using Apexline.Content.Tracks;

namespace Apexline.Tests.Content;

/// <summary>A picture of every car and every track layout, saved for looking at (one window for each set).</summary>
public class ContentPictureTests
{
    [Fact]
    public void EveryCarInTheWindow()
    {
        using var w = new WindowTest(800, 450);
        var defs = ContentScenes.Register(w.Host.Runtime);
        var floor = new SceneObject("Floor");
        var r = floor.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(40f, 40f);
        r.Material = new Material("Lit") { Color = new Color(0.55f, 0.56f, 0.58f) };
        RenderScenes.Sun(pitch: 48f, yaw: 35f);
        var cam = new SceneObject("MainCamera");
        cam.AddComponent<Camera>().ClearFlags = CameraClearFlags.Sky;
        foreach (var def in defs.Cars)
        {
            var car = ContentScenes.Car(def.id, Vector3.Zero, 0f);
            var model = car.GetComponent<CarModel>()!;
            // A three-quarter view from the front left, framed on the car's box.
            float size = model.extents.Z * 2f;
            // The car stands at the origin, so its own box gives world positions. The aim keeps
            // the box's centre in X and Z but takes its height from the extents.
            var target = model.extentsCenter with { Y = model.extents.Y * 0.8f };
            // The distance grows with the car's length, so long and short cars fill the picture
            // alike. With extents.Z at 2.1, size is 4.2 and the eye stands about 2.7 to the side,
            // 1.5 up and 3.4 in front of the target.
            var eye = target + new Vector3(-0.75f, 0.42f, 0.95f) * size * 0.85f;
            cam.Transform.SetPositionAndRotation(eye, Rotations.LookRotation(target - eye));
            var pic = w.Capture("car-" + def.id + "-" + def.name.Replace(' ', '-').ToLowerInvariant());
            Assert.False(pic.IsBlank);
            // The body's colour shows (lit, so its hue rather than its exact value).
            Color.ToHsv(Color.FromHex(def.bodyColor)!.Value, out float hue, out float sat, out _);
            Assert.True(pic.MeanX(c =>
            {
                Color.ToHsv(c.ToColor(), out float h, out float s2, out float v);
                // A nearly grey body has no useful hue, so any pale, bright pixel will do.
                // Otherwise the hue must lie within 12 degrees, measured round the circle so that
                // 355 and 5 are 10 apart, with over half the body's saturation: a body at 0.8
                // needs more than 0.4.
                return sat < 0.15f ? s2 < 0.15f && v > 0.6f : MathF.Abs(Mathx.DeltaAngle(h * 360f, hue * 360f)) < 12f && s2 > sat * 0.5f;
            }) > 0, def.name + ": body colour visible");
            // And from behind, where the lamps and exhausts are.
            var back = target + new Vector3(0.7f, 0.35f, -1f) * size * 0.8f;
            cam.Transform.SetPositionAndRotation(back, Rotations.LookRotation(target - back));
            Assert.False(w.Capture("car-" + def.id + "-rear").IsBlank);
            // Destroyed at once, so that this car is not in the next one's picture.
            SceneObject.DestroyImmediate(car);
        }
    }

    [Fact]
    public void EveryTrackLayoutInTheWindow()
    {
        using var w = new WindowTest(960, 540);
        ContentScenes.Register(w.Host.Runtime);
        foreach (var (map, track) in ContentScenes.Layouts())
        {
            var (layout, cars) = ContentScenes.Grid(w.Host.Runtime, map, track, 8, drivers: false);
            var data = layout.GetComponent<TrackLayoutInfo>()!.data!;
            var env = Resources.Load<EnvironmentData>("Tracks/" + map + "/Environment")!;
            // Behind and above the grid, looking down the straight past the start.
            var last = cars[^1].Transform;
            // The last car marks the back of the grid: the eye goes 18 behind it and 9 up, and
            // looks at a point 60 ahead of the first car.
            var eye = last.Position - last.Forward * 18f + new Vector3(0, 9f, 0);
            var cam = new SceneObject("MainCamera");
            cam.Transform.SetPositionAndRotation(eye, Rotations.LookRotation(cars[0].Transform.Position + cars[0].Transform.Forward * 60f - eye));
            var c = cam.AddComponent<Camera>();
            c.ClearFlags = CameraClearFlags.Sky;
            c.FarClip = 2500f;
            string name = "track-" + map + "-" + track;
            Assert.False(w.Capture(name + "-" + data.displayName.Replace(' ', '-').ToLowerInvariant()).IsBlank);
            // Overview from high above the layout's centre.
            var centre = data.center;
            float span = MathF.Max(data.extents.X, data.extents.Z);
            // The view direction is the exact opposite of the eye's offset, so the centre falls in
            // the middle of the picture. A span of 500 puts the eye 800 up and 450 back, about 918
            // away and well within the far clip of 2500.
            cam.Transform.SetPositionAndRotation(centre + new Vector3(0, span * 1.6f, -span * 0.9f), Rotations.LookRotation(new Vector3(0, -1.6f, 0.9f)));
            Assert.False(w.Capture(name + "-overview").IsBlank);
        }
    }
}
