/*
 * Steps whole cars through host.RunFrames at 0.02 s a frame and reads the results from the body,
 * the wheels and the ray arrays. Each test opens a TestHost, then a FixtureData, before it loads
 * the Hatchback record and places the car; tests that need contact add the ground first. A
 * scripted driver from VehicleScenes.Drive holds throttle and brake between frames, so a test
 * changes the driver's fields rather than the car's inputs.
 */
namespace Apexline.Tests.Game.Vehicle.Physics;

using Apexline.Game.Core;
using Rovix;
using Vehicle = Rovix.Vehicle;

/// <summary>The vehicle on a real rigid body: set-up, the wheel rays, the per-frame visuals, reset and ghost recovery.</summary>
public class VehicleBodyTests
{
    static CarStats Hatchback() => Resources.Load<CarStats>("Cars/0/Stats")!;

    [Fact]
    public void SetupGivesTheBodyTheRecordsMassCentreAndInertia()
    {
        using var host = new TestHost(0.02f);
        using var data = new FixtureData();
        var s = Hatchback(); // 1150 kg, centre of mass moved by (0, −0.15, 0.1), yaw inertia × 1.1

        // The same body box without the record's changes.
        var (center, half) = VehicleScenes.BodyBox(s);
        // A second body with the same box and mass gives the values the engine works out by
        // itself, so the assertions test only the record's offset and scale, with no inertia
        // formula repeated here.
        var plain = new SceneObject("Plain");
        var box = new SceneObject("Collider", plain.Transform).AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = half * 2f;
        var reference = plain.AddComponent<RigidBody>();
        reference.Mass = s.mass;

        var v = VehicleScenes.Car(s, new Vector3(20f, 0.05f, 0f), Quaternion.Identity);
        var rb = v.GetComponent<RigidBody>()!;
        Assert.Equal(1150f, rb.Mass);
        Assert.True(Vector3.Distance(reference.CenterOfMass + new Vector3(0f, -0.15f, 0.1f), rb.CenterOfMass) < 1e-5f);
        Assert.True(Vector3.Distance(reference.InertiaTensor * new Vector3(1f, 1.1f, 1f), rb.InertiaTensor) < 1e-2f);
        Assert.Equal(rb.InertiaTensor, v.inertiaTensor);
        Assert.All([v.inertiaTensorRotation.X, v.inertiaTensorRotation.Y, v.inertiaTensorRotation.Z], a => Assert.InRange(a, 0f, 360f));
        Assert.IsType<RigidBodyForces>(v.getBody());
    }

    [Fact]
    public void ACarSettlesOnItsFourRaysAndCarriesItsWeight()
    {
        using var host = new TestHost(0.02f);
        using var data = new FixtureData();
        VehicleScenes.Ground();
        var v = VehicleScenes.Car(Hatchback(), new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        var d = VehicleScenes.Drive(v);
        d.Brake = 1f;
        host.RunFrames(250);

        Assert.NotNull(v.commands);
        // This order is the order of the ray arrays: entry k of commands and results belongs to
        // wheel k.
        var wheels = new[] { v.WheelFL!, v.WheelFR!, v.WheelRL!, v.WheelRR! };
        for (int k = 0; k < 4; k++)
        {
            Assert.True(wheels[k].hasContact());
            Assert.Equal(v.results![k].Collider, wheels[k].rHit.Collider);
            Assert.True(Vector3.Distance(wheels[k].getHubPosition(), v.commands![k].Origin) < 0.01f); // cast from this step's hubs
        }
        // The wheels together must carry 1150 × 9.81 = 11281.5 N, within 2 % or about 226 N.
        Assert.Equal(1150f * 9.81f, v.getTotalWheelLoad(), 1150f * 9.81f * 0.02f);
        var at = v.Transform.Position;
        // After 5 s of settling, one more second may move the car by less than 1 mm, so the braked
        // tyres must not creep.
        host.RunFrames(50);
        Assert.True(Vector3.Distance(at, v.Transform.Position) < 1e-3f, "still moving: " + (v.Transform.Position - at));
        Assert.InRange(v.Transform.Position.Y, -0.1f, 0.1f); // the origin is on the ground at the ride height
        // The body's damping follows the ground: asphalt is smooth.
        Assert.Equal(0f, v.GetComponent<RigidBody>()!.Drag);

        // The frame's visuals put each wheel at its suspension's length below its hub.
        var fl = v.WheelFL!;
        Assert.True(Vector3.Distance(fl.getHubPosition() - fl.getGlobalUp() * fl.getSuspensionCompressedLength(), fl.getWheelPosition()) < 1e-3f);
    }

    [Fact]
    public void FarAwayCarsSkipTheirWheelVisuals()
    {
        using var host = new TestHost(0.02f);
        using var data = new FixtureData();
        var v = VehicleScenes.Car(Hatchback(), Vector3.Zero, Quaternion.Identity);
        var w = v.WheelFL!;
        // A length set by hand, so the wheel has somewhere to move once the visuals run; without
        // it both checks could see the same position.
        w.mCompressedLength = 0.15f;
        v.components!.culling!.distance = 60f;
        var before = w.getWheelPosition();
        v.UpdateCustom();
        Assert.Equal(before, w.getWheelPosition());
        v.components.culling.distance = 10f;
        v.UpdateCustom();
        Assert.NotEqual(before, w.getWheelPosition());
    }

    [Fact]
    public void ResetStopsTheCarAndItRecoversAsAGhostOnceNoCarOverlapsIt()
    {
        using var host = new TestHost(0.02f);
        using var data = new FixtureData();
        VehicleScenes.Ground();
        VehicleScenes.SetupCarLayers();
        var v = VehicleScenes.Car(Hatchback(), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var d = VehicleScenes.Drive(v);
        d.Throttle = 1f;
        host.RunFrames(150);
        Assert.True(v.getKMHSpeed() > 30f);

        v.Reset();
        d.Throttle = 0f;
        // No frame has run since Reset, so these values are set by the call itself and not by a
        // later step.
        Assert.Equal(Vector3.Zero, v.getBody()!.Velocity);
        Assert.Equal(0, v.mTransmission.getCurGear());
        Assert.Equal(v.mEngine.ed.mIdleRpm, v.mEngine.getRpm());
        Assert.Equal(0f, v.WheelRL!.getSpeed());
        Assert.Equal(GameSettings.layerCarGhost, v.coll!.Layer);
        var visuals = v.components!.visuals!;
        Assert.True(visuals.prntTransparent!.ActiveSelf);
        Assert.False(visuals.prntNormal!.ActiveSelf);

        // Another car stands inside the ghost: it passes through and keeps it a ghost.
        host.RunFrames(5);
        // Placed 0.8 m to the side, so the two bodies overlap. The 2 s that follow would otherwise
        // be long enough to recover, as the 1.1 s at the end show.
        var other = VehicleScenes.Car(Hatchback(), v.Transform.Position + v.Transform.Right * 0.8f, v.Transform.Rotation, "Other");
        VehicleScenes.Drive(other).Brake = 1f;
        v.Reset(); // a second recovery while one runs ends after a frame
        host.RunFrames(100);
        Assert.Equal(GameSettings.layerCarGhost, v.coll.Layer);
        Assert.True(v.mTransmission.getCurGear() == 1); // the automatic gearbox starts a shift to first

        other.Transform.Position += new Vector3(20f, 0f, 0f);
        // 55 frames are 1.1 s: with the other car gone, the recovery must finish in that time and
        // put back both the layer and the normal visuals.
        host.RunFrames(55);
        Assert.Equal(GameSettings.layerCar, v.coll.Layer);
        Assert.False(visuals.prntTransparent.ActiveSelf);
        Assert.True(visuals.prntNormal.ActiveSelf);
    }

    [Fact]
    public void DestroyingTheCarReleasesItsRayArrays()
    {
        using var host = new TestHost(0.02f);
        using var data = new FixtureData();
        VehicleScenes.Ground();
        var v = VehicleScenes.Car(Hatchback(), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        host.RunFrames(2);
        // Checked first, so that null after the destroy means released and not never made.
        Assert.NotNull(v.results);
        SceneObject.DestroyImmediate(v.SceneObject);
        Assert.Null(v.results);
        Assert.Null(v.commands);
        // Frames after the destroy bring out any step that still reaches for the arrays.
        host.RunFrames(2);
    }
}
