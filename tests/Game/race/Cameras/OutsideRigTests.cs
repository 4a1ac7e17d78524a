/*
 * Checks the two outside camera rigs without a race around them. Each test builds a camera, a rig
 * and a car by hand, gives the rig its target, switches it on with Toggle and then steps frames in
 * its own host. The results are read from the camera's world position and direction, so they cover
 * what the viewer would see and not just the rig's own fields.
 */
using Apexline.Game.Race;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.Cameras;

/// <summary>The orbit and the look-at rig on their own.</summary>
public class OutsideRigTests
{
    [Fact]
    public void TheOrbitSwitchedOnStandsAtItsDistanceAndHeightAndTurnsOnceIn72Seconds()
    {
        using var t = new TestHost(0.02f);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var orbit = new SceneObject("Orbit").AddComponent<CamOrbit>();
        (orbit.cam, orbit.moveToTargetAtStart) = (cam, true);
        var car = CameraScenes.Car(new Vector3(3f, 1f, 4f), 40f);
        orbit.SetTarget(car);
        orbit.Toggle(true);
        Assert.Equal(orbit.Transform, cam.Transform.Parent);
        var rel = cam.Transform.Position - car.Transform.Position;
        Assert.Equal(10f, new Vector2(rel.X, rel.Z).Length(), 3);
        Assert.Equal(5f, rel.Y, 3);
        // A frame is 0.02 s, so 3600 frames make 72 s and one turn: 5 degrees a second, 0.1 a
        // frame. The allowance of 0.3 degrees is three frames' worth.
        float start = orbit.camOffset;
        t.RunFrames(3600);
        Assert.InRange(orbit.camOffset - start, 359.7f, 360.3f);
        Assert.True(Vector3.Distance(rel, cam.Transform.Position - car.Transform.Position) < 0.05f, "back where it started");
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(-rel)) > 0.999f, "looking at the car");
    }

    [Fact]
    public void TheLookAtRigStandsAtItsPointAndFollowsTheCar()
    {
        using var t = new TestHost(0.02f);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var rig = new SceneObject("Finish").AddComponent<CamLookAtTarget>();
        rig.cam = cam;
        var car = CameraScenes.Car(new Vector3(0f, 0f, 30f), 0f);
        rig.SetTarget(car.Transform, new Vector3(10f, 2f, 0f));
        rig.Toggle(true);
        for (int i = 0; i < 3; i++)
        {
            // The car moves before the frame, so an aim left over from the previous frame fails:
            // even the last step, from z 50 to 60, turns the line of sight by about 1.8 degrees,
            // and the 0.9999 limit allows about 0.8.
            car.Transform.Position += new Vector3(0f, 0f, 10f);
            t.RunFrames(1);
            Assert.Equal(new Vector3(10f, 2f, 0f), cam.Transform.Position);
            Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(car.Transform.Position - cam.Transform.Position)) > 0.9999f);
        }
    }
}
