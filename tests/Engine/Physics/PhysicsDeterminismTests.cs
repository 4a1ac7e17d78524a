/*
 * Checks that the physics simulation repeats itself bit for bit. Run builds the same ring of cars,
 * steps it and returns a hash of the body states, which the tests compare between runs. One test
 * repeats a whole run; the other restores a stored state into runs of different length and
 * continues them.
 */
namespace Apexline.Tests.Engine.Physics;

using Physics = Apexline.Engine.Physics;

public class PhysicsDeterminismTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it, after reading what it needs from the
    /// bodies.
    /// </summary>
    static (ulong Hash, List<RigidBody> Bodies, TestHost Host) Run(int steps, int carCount = 30)
    {
        var t = new TestHost(0.02f);
        var fleet = PhysicsScenes.RingWithCars(carCount, varySpeeds: true);
        // Two cars dropped onto each other make contacts (and contact callbacks) part of the run.
        var (p, q) = PhysicsScenes.GridSpot(0, carCount);
        fleet.Add(PhysicsScenes.Car("dropped", p + new Vector3(0, 3f, 0), q));
        t.RunFrames(steps);
        var bodies = fleet.Cars.Select(c => c.GetComponent<RigidBody>()!).ToList();
        return (PhysicsScenes.StateHash(bodies), bodies, t);
    }

    [Fact]
    public void TwoRunsOfThirtyCarsGiveBitIdenticalPoses()
    {
        var (a, bodiesA, hostA) = Run(400);
        var moved = bodiesA[3].Transform.Position;
        hostA.Dispose();
        var (b, _, hostB) = Run(400);
        hostB.Dispose();
        Assert.Equal(a, b);
        // Cars that stood still would also hash alike, so one must have left its grid spot by more
        // than 50 m.
        Assert.True(Vector3.Distance(moved, PhysicsScenes.GridSpot(3, 30).Position) > 50f, "the cars drove: " + moved);
    }

    [Fact]
    public void AfterARestoreTheNextStepsDependOnTheStoredStateAlone()
    {
        // Store every body at step 100 of a run, then restore it into runs with different histories.
        var (_, bodies, host) = Run(100);
        var stored = bodies.Select(b => b.GetState()).ToArray();
        var springs = bodies.Select(b => b.GetComponent<PhysicsScenes.SpringCar>()!.LastCompression.ToArray()).ToArray();
        host.Dispose();

        // Bodies are matched by index, which works because Run builds the cars in the same order
        // whatever the step count.
        ulong Continue(int historySteps)
        {
            var (_, bs, h) = Run(historySteps);
            using (h)
            {
                for (int i = 0; i < bs.Count; i++)
                {
                    bs[i].SetState(stored[i]);
                    springs[i].CopyTo(bs[i].GetComponent<PhysicsScenes.SpringCar>()!.LastCompression, 0); // the game's own state
                }
                // Restored exactly, bit for bit.
                for (int i = 0; i < bs.Count; i++) Assert.Equal(stored[i], bs[i].GetState());
                h.RunFrames(60);
                return PhysicsScenes.StateHash(bs);
            }
        }

        // Histories of 40 and 160 steps get the same state of step 100. Anything the engine kept
        // from before the restore could make the hashes differ after 60 more steps.
        Assert.Equal(Continue(40), Continue(160));
    }
}
