/*
 * Exercises the particle system through a TestHost that steps the scene by 0.02 s. A test opens
 * the host, builds a quiet system with Make, turns on just the settings under study, plays or
 * emits by hand, advances simulated time and then reads the particle count or the particles. The
 * host has to exist before Make creates its scene object. Expected numbers follow from rate,
 * lifetime and elapsed time.
 */
namespace Apexline.Tests.Engine.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// Gives a system that emits nothing by itself: no rate, no start speed, a life of 1 s. The
    /// setup callback runs last, so its values override these defaults.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem>? setup = null)
    {
        var ps = new SceneObject("ps").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Stop(clear: true);
        ps.StartLifetime = 1f;
        ps.StartSpeed = 0f;
        ps.RateOverTime = 0f;
        setup?.Invoke(ps);
        return ps;
    }

    [Theory]
    [InlineData(10f, 1f, 10)]   // rate 10/s over 1 s
    [InlineData(100f, 0.5f, 50)]
    [InlineData(0f, 2f, 0)]
    public void RateOverTimeEmitsThatManyPerSecond(float rate, float seconds, int expected)
    {
        using var t = new TestHost(0.02f);
        // A life of 100 s outlasts the run, so the live count equals the number emitted: 100 per
        // second for 0.5 s gives 50. One particle either way is allowed for step rounding.
        var ps = Make(p => { p.RateOverTime = rate; p.StartLifetime = 100f; });
        ps.Play();
        t.Host.RunSeconds(seconds);
        Assert.InRange(ps.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetimeAndBurstsFireOncePerCycle()
    {
        using var t = new TestHost(0.02f);
        var ps = Make(p =>
        {
            p.StartLifetime = 0.5f;
            p.Duration = 1f;
            p.Looping = true;
            p.Bursts.Add(new ParticleBurst(0.1f, 20));
        });
        ps.Play();
        // At 0.2 s the burst of 0.1 s is alive; at 0.7 s it is gone, having died at 0.6 s; at 1.2
        // s only the second cycle's 20 remain.
        t.Host.RunSeconds(0.2f);
        Assert.Equal(20, ps.ParticleCount);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        t.Host.RunSeconds(0.5f); // next cycle's burst at 1.1 s
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void GravityPullsAndWorldSpaceParticlesStayBehindAMovingEmitter()
    {
        using var t = new TestHost(0.02f);
        var ps = Make(p => { p.GravityModifier = 1f; p.StartLifetime = 5f; p.SimulationSpace = ParticleSpace.World; p.Shape = ParticleShape.Point; });
        ps.Play();
        ps.Emit(1);
        t.Host.RunSeconds(1f);
        // The emitter moves only after the fall, so a particle tied to it would show up near x =
        // 100 instead of 0.
        ps.Transform.Position = new Vector3(100f, 0f, 0f);
        t.Host.RunFrames(1);
        var p0 = ps.Particles[0];
        Assert.InRange(p0.Position.Y, -5.5f, -4.3f); // about g t^2 / 2
        Assert.InRange(p0.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void RateOverDistanceLeavesAnEvenTrailBehindAMovingPoint()
    {
        using var t = new TestHost(0.02f);
        var ps = Make(p => { p.RateOverDistance = 2f; p.StartLifetime = 100f; p.Shape = ParticleShape.Point; });
        ps.Play();
        // One frame at the origin comes first, so the distance is counted from there. Ten moves of
        // 1 unit at 2 particles per unit then make 20.
        t.Host.RunFrames(1);
        for (int i = 1; i <= 10; i++)
        {
            ps.Transform.Position = new Vector3(i, 0f, 0f);
            t.Host.RunFrames(1);
        }
        Assert.Equal(20, ps.ParticleCount);
        // Sorted because the test relies on no storage order. Gaps near 0.5 show that the two
        // particles of a frame are spread along the step, not dropped together at its end.
        var xs = ps.Particles.ToArray().Select(p => p.Position.X).Order().ToArray();
        for (int i = 1; i < xs.Length; i++) Assert.InRange(xs[i] - xs[i - 1], 0.45f, 0.55f);
    }

    [Fact]
    public void SizeAndColourFollowTheirCurvesOverLife()
    {
        using var t = new TestHost(0.02f);
        var ps = Make(p =>
        {
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
            p.ColorOverLifetime = Gradient.Of(Color.White, new Color(1, 1, 1, 0));
        });
        ps.Play();
        ps.Emit(1);
        // Half of the 1 s life: size 2 times the curve's 0.5 is about 1, and alpha is halfway from
        // 1 to 0.
        t.Host.RunSeconds(0.5f);
        var p0 = ps.Particles[0];
        Assert.InRange(ps.CurrentSize(p0), 0.9f, 1.1f);
        Assert.InRange(ps.CurrentColor(p0).A, 0.45f, 0.55f);
    }

    [Fact]
    public void PausedSystemKeepsItsParticlesForAnOwnerToMoveAndDropsSpentOnes()
    {
        using var t = new TestHost(0.02f);
        var ps = Make(p => { p.StartLifetime = 1f; p.RateOverTime = 50f; });
        ps.Pause();
        var ep = new EmitParams { Position = new Vector3(1, 2, 3), RandomSeed = 42, AngularVelocity3D = Vector3.UnitX };
        ps.Emit(ep, 3);
        // Twice the lifetime, so ageing during the pause would have removed the three particles.
        t.Host.RunSeconds(2f);
        Assert.Equal(3, ps.ParticleCount); // no emission, no ageing while paused
        var buf = new Particle[8];
        int n = ps.GetParticles(buf);
        Assert.Equal((uint)42, buf[0].RandomSeed);
        Assert.Equal(new Vector3(1, 2, 3), buf[0].Position);
        // A particle written back with no life left is dropped by SetParticles, which leaves two.
        buf[1].RemainingLifetime = 0f;
        ps.SetParticles(buf, n);
        Assert.Equal(2, ps.ParticleCount);
        ps.Play();
        t.Host.RunSeconds(0.5f);
        Assert.True(ps.IsEmitting && ps.ParticleCount > 10);
    }

    [Fact]
    public void MaxParticlesCapsTheSystemAndStopLetsParticlesLiveOut()
    {
        using var t = new TestHost(0.02f);
        var ps = Make(p => { p.MaxParticles = 25; p.RateOverTime = 1000f; p.StartLifetime = 0.3f; });
        ps.Play();
        // 1000 per second for 0.2 s asks for 200 particles, and none has reached 0.3 s yet, so the
        // cap alone holds the count at 25.
        t.Host.RunSeconds(0.2f);
        Assert.Equal(25, ps.ParticleCount);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        // Longer than the 0.3 s lifetime: emission ends at once on Stop, but the system counts as
        // stopped once its last particles have died.
        t.Host.RunSeconds(0.5f);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void TheSystemsOwnRandomNumbersLeaveTheGamesSequenceAlone()
    {
        using var t = new TestHost(0.02f);
        EngineRandom.InitState(7);
        float expected = EngineRandom.Value;
        EngineRandom.InitState(7);
        var ps = Make(p => { p.StartSpeed = new MinMaxValue(1f, 5f); p.Shape = ParticleShape.Sphere; });
        // Random speeds and a sphere shape make the emission need random numbers. A single draw
        // from EngineRandom would shift the next value away from the one expected for seed 7.
        ps.Emit(100);
        Assert.Equal(expected, EngineRandom.Value);
    }
}
