namespace Apexline.Tests.Game.Vehicle.Physics;

using Apexline.Game.Vehicle;
using Rovix;
using Vehicle = Rovix.Vehicle;

/// <summary>A car driven round the test track in the window, seen from the front left: its body and its wheels placed, steered and spun.</summary>
public class VehiclePictureTests
{
    sealed class Chase : Component
    {
        public Transform Target = null!;

        protected override void OnLateUpdate()
        {
            var f = Target.Forward;
            f.Y = 0f;
            f = f.Normalized();
            // From the front left, so that the steered front wheels show.
            Transform.Position = Target.Position + f * 4.5f - VectorMath.RightOf(f) * 3.5f + new Vector3(0f, 1.6f, 0f);
            Transform.LookAt(Target.Position + new Vector3(0f, 0.8f, 0f));
        }
    }

    static MeshRenderer Show(SceneObject o, Mesh mesh, params Color[] colors)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = colors.Select(c => RenderScenes.Lit(c)).ToArray();
        return r;
    }

    // A body box and four wheels, each a dark tyre with a light stripe across it so its spin shows.
    static void Dress(Vehicle v)
    {
        var (center, half) = VehicleScenes.BodyBox(v.stats);
        var body = new SceneObject("Body", v.Transform);
        body.Transform.LocalPosition = center + new Vector3(0f, 0.1f, 0f);
        Show(body, Primitives.Box(half * 2f - new Vector3(0.3f, 0.2f, 0f)), new Color(0.85f, 0.1f, 0.1f));
        foreach (var a in v.mAxleList)
            foreach (var w in (Wheel[])[a.mWheelLeft, a.mWheelRight])
            {
                var model = new SceneObject("WheelModel", w.getWheelTransform()).AddComponent<WheelModel>();
                var tyre = new SceneObject("Tyre", model.Transform);
                float d = 2f * w.getRadius();
                Show(tyre, Primitives.Box(new Vector3(0.25f, d, d)), new Color(0.08f, 0.08f, 0.08f));
                var stripe = new SceneObject("Stripe", tyre.Transform);
                Show(stripe, Primitives.Box(new Vector3(0.27f, d * 0.2f, d * 1.02f)), new Color(0.95f, 0.95f, 0.95f));
                model.tyre = tyre.Transform;
                w.mWheelModel = model;
            }
    }

    [Fact]
    public void ACarDrivesRoundTheTestTrackOnItsWheels()
    {
        using var w = new WindowTest();
        Apexline.Game.Core.GameSettings.Load();
        VehicleScenes.RaceManager();
        var track = VehicleScenes.TestTrack();
        Show(track.Road!.SceneObject, track.Road.Mesh!, new Color(0.35f, 0.35f, 0.37f), new Color(0.2f, 0.5f, 0.15f));
        var (p, q) = track.Spot(0);
        var v = VehicleScenes.Car(Resources.Load<CarStats>("Cars/0/Stats")!, p, q);
        v.SetupDrivingAssists(2f, 2f, 2f);
        Dress(v);
        var d = VehicleScenes.Drive(v);
        float grip = VehicleRuns.LateralGrip(v.stats) * Rovix.Utility.gravitySize;
        d.Follower = new PathFollower(track, track.SpeedProfile(grip * 0.7f, grip * 0.55f, 90f));
        RenderScenes.Sun();
        var cam = RenderScenes.MainCamera(p, p + Vector3.UnitZ);
        cam.SceneObject.AddComponent<Chase>().Target = v.Transform;

        // Into the S-bend: turning, on the brakes and back on the throttle.
        for (int i = 0; i < 10 * 11; i++) w.Host.RunFrame(0.1f); // five physics steps a frame
        var shot = w.Capture("vehicle-on-the-test-track");
        Assert.True(v.getKMHSpeed() > 40f, "driving at " + v.getKMHSpeed() + " km/h");
        float bodyX = shot.MeanX(c => c.R > 120 && c.R > 3 * c.G && c.R > 3 * c.B);
        Assert.InRange(bodyX, shot.Width * 0.25f, shot.Width * 0.75f);
        Assert.True(shot.MeanX(c => c.R < 40 && c.G < 40 && c.B < 40) > 0, "the tyres are drawn");
        Assert.True(shot.MeanX(c => c.G > c.R + 30 && c.G > c.B + 30) > 0, "the verges are drawn");
        foreach (var wheel in (Wheel[])[v.WheelFL!, v.WheelFR!, v.WheelRL!, v.WheelRR!])
        {
            // Each wheel sits its suspension's length below its hub, as the frame placed it.
            var expected = wheel.getHubPosition() - wheel.getGlobalUp() * MathF.Max(wheel.getSuspensionCompressedLength(), 0f);
            Assert.True(Vector3.Distance(expected, wheel.getWheelPosition()) < 0.2f);
        }
    }
}
