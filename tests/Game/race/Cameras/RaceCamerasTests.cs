/*
 * Follows the camera through a complete race without a window, checking at each phase which rig
 * holds it. The active rig is the camera's parent transform, so each phase change is checked by
 * comparing that parent with the rig expected. The phases build on one another: the countdown
 * needs the waiting race, the finish shot needs a running one, and the replay checks reuse the car
 * where the race left it.
 */
using Apexline.Game.Race;
using Apexline.TestSupport;
using State = Apexline.Game.Race.GameManagerBase.Gamestate;

namespace Apexline.Tests.Game.Race.Cameras;

/// <summary>The race cameras in a headless quick race: the waiting orbit, the driving view, the finish shot, the orbit, the trackside replay views.</summary>
public class RaceCamerasTests
{
    [Fact]
    public void AQuickRaceShowsTheOrbitTheDrivingViewTheFinishShotForTwoSecondsThenTheOrbitAndTheTracksideViews()
    {
        var (t, input) = RaceScenes.Host();
        using (t)
        {
            var m = (GameManagerRaceCircuit)RaceScenes.Launch(t, RaceScenes.Quick(laps: 1, opponents: 2), 5);
            var cams = CameraManager.I!;
            var cam = cams.cam!.Transform;
            var car = m.PlayerCar.transform;
            t.RunFrames(5);
            Assert.Equal(cams.camsWaiting!.camOrbit!.Transform, cam.Parent);
            // Measured on the ground plane, so the orbit's height does not count towards the
            // distance.
            float d = Vector2.Distance(new Vector2(cam.Position.X, cam.Position.Z), new Vector2(car.Position.X, car.Position.Z));
            Assert.InRange(d, 7.5f, 8.5f);

            RaceScenes.PressEnter(t, input);
            Assert.Equal(State.Countdown, m.state);
            var view = cams.camsPlaying!.cams[cams.camsPlaying.active];
            Assert.IsType<CameraPlayerThirdPerson>(view);
            // RunUntil gives up after 400 frames and returns false, so a countdown that never ends
            // fails the test instead of hanging it.
            Assert.True(t.RunUntil(() => m.state == State.Playing, 400));
            t.RunFrames(200);
            Assert.Equal(view.Transform, cam.Parent);
            // The camera-to-car vector projected on the car's forward is positive when the camera
            // is behind; here it must be more than 3 m behind.
            Assert.True(Vector3.Dot(car.Position - cam.Position, car.Forward) > 3f, "the chase view is behind the car");

            m.FinishCar(m.PlayerCar.prog!);
            Assert.True(t.RunUntil(() => m.state == State.GameOver, 10));
            var g = cams.camsGameOver!;
            t.RunFrames(2);
            Assert.Equal(g.camFinish!.Transform, cam.Parent);
            var finish = m.track!.GetFinishLinePosition();
            float fromFinish = Vector3.Distance(g.camFinish.camPos, finish);
            Assert.InRange(fromFinish, 15f, 30f);
            Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(car.Position - cam.Position)) > 0.99f, "the finish shot looks at the car");
            t.RunFrames(100);
            Assert.Equal(g.camOrbit!.Transform, cam.Parent);

            m.OnEnterReplayPlayback();
            var r = cams.camsReplay!;
            var side = Assert.IsType<CameraReplayTrackside>(r.cams[r.active]);
            Assert.Equal(side.Transform, cam.Parent);
            t.RunFrames(1);
            Assert.True(cams.cam.GetComponent<DynamicFOV>()!.Enabled, "the trackside view widens the view as the car comes");
            // The car 70 m away keeps the rig; 76 m away it jumps ahead, then not again for 2 s.
            var at = side.Transform.Position;
            var body = m.PlayerCar.comp.rb!;
            Teleport(t, body, at + new Vector3(70f, 0f, 0f));
            Assert.Equal(at, side.Transform.Position);
            Teleport(t, body, at + new Vector3(76f, 0f, 0f));
            var jumped = side.Transform.Position;
            Assert.NotEqual(at, jumped);
            // 200 m is far past the distance that has just caused a jump, so only the 2 s wait can
            // hold the rig here. The car then stays put, and the same distance moves the rig once
            // the wait is over.
            Teleport(t, body, jumped + new Vector3(200f, 0f, 0f));
            Assert.Equal(jumped, side.Transform.Position);
            t.RunFrames(105);
            Assert.NotEqual(jumped, side.Transform.Position);
        }
    }

    /// <summary>
    /// Makes the body kinematic so that the physics does not carry the car away from the point,
    /// then runs one frame for the cameras to react. The body stays kinematic afterwards, which
    /// later frames rely on.
    /// </summary>
    static void Teleport(TestHost t, RigidBody body, Vector3 p)
    {
        body.IsKinematic = true;
        body.Transform.Position = p;
        t.RunFrames(1);
    }
}
