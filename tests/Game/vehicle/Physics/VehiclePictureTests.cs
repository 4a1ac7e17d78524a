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

    // The car's model under its root, as the car aggregate places it: its collision mesh is the
    // car's own already, and each wheel model moves under its wheel, whose tyre the wheel spins.
    static void Dress(Vehicle v, int car)
    {
        var model = SceneObject.Instantiate(Resources.Template("Cars/" + car + "/Car")!, v.Transform);
        model.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var parts = model.GetComponent<Apexline.Content.Cars.CarModel>()!;
        SceneObject.DestroyImmediate(parts.meshCollider!.SceneObject);
        Wheel[] wheels = [v.WheelFL!, v.WheelFR!, v.WheelRL!, v.WheelRR!];
        for (int i = 0; i < 4; i++)
        {
            var visual = parts.wheels[i].anchor!.Find("WheelModel")!;
            visual.SetParent(wheels[i].getWheelTransform(), false);
            var wheelModel = visual.SceneObject.AddComponent<WheelModel>();
            wheelModel.tyre = visual.SceneObject.GetComponent<Apexline.Content.Cars.WheelParts>()!.tyre;
            wheels[i].mWheelModel = wheelModel;
        }
    }

    [Fact]
    public void ACarDrivesRoundTheTestTrackOnItsWheels()
    {
        using var w = new WindowTest();
        VehicleScenes.RaceManager();
        var track = VehicleScenes.TestTrack();
        Show(track.Road!.SceneObject, track.Road.Mesh!, new Color(0.35f, 0.35f, 0.37f), new Color(0.2f, 0.5f, 0.15f));
        var (p, q) = track.Spot(0);
        var (stats, hull) = VehicleScenes.GameCar(0);
        var v = VehicleScenes.Car(stats, p, q, "Car", hull);
        v.SetupDrivingAssists(2f, 2f, 2f);
        Dress(v, 0);
        var d = VehicleScenes.Drive(v);
        float grip = VehicleRuns.LateralGrip(v.stats) * Rovix.Utility.gravitySize;
        d.Follower = new PathFollower(track, track.SpeedProfile(grip * 0.7f, grip * 0.55f, 90f));
        RenderScenes.Sun();
        var cam = RenderScenes.MainCamera(p, p + Vector3.UnitZ);
        cam.SceneObject.AddComponent<Chase>().Target = v.Transform;

        // Into the S-bend: turning, on the brakes and back on the throttle.
        w.RunFrames(10 * 11, 0.1f); // five physics steps a frame
        var shot = w.Capture("vehicle-on-the-test-track");
        Assert.True(v.getKMHSpeed() > 40f, "driving at " + v.getKMHSpeed() + " km/h");
        float bodyX = shot.MeanX(c => c.R > 110 && c.R > 2 * c.G && c.R > 2 * c.B); // the hatchback's red paint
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
