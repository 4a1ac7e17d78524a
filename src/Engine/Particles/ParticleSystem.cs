using System.Numerics;

namespace Apexline.Engine;

/// <summary>One particle. Positions and velocities are in world space, or in the system's space when it simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;

    /// <summary>Seconds left; the particle disappears when it reaches 0.</summary>
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>A random number drawn at birth (or given); free for owners to carry data in.</summary>
    public uint RandomSeed;

    /// <summary>Free 3D fields (owners may carry offsets and directions in them); not used by the simulation.</summary>
    public Vector3 AngularVelocity3D;
    public Vector3 Rotation3D;

    /// <summary>Billboard spin in degrees and degrees per second.</summary>
    public float Rotation;
    public float AngularVelocity;

    public readonly float Age => StartLifetime - RemainingLifetime;

    /// <summary>0 at birth to 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Mathx.Clamp01(Age / StartLifetime) : 1f;
}

/// <summary>Overrides for <see cref="ParticleSystem.Emit(EmitParams, int)"/>: each value set replaces the system's own.</summary>
public struct EmitParams
{
    public Vector3? Position;
    public Vector3? Velocity;
    public float? StartLifetime;
    public float? StartSize;
    public Color? StartColor;
    public uint? RandomSeed;
    public Vector3? AngularVelocity3D;
    public Vector3? Rotation3D;

    /// <summary>Whether the shape still scatters a given position (false: particles start exactly there).</summary>
    public bool ApplyShapeToPosition;
}

/// <summary>A value drawn between two bounds (equal bounds: a constant).</summary>
public readonly record struct MinMaxValue(float Min, float Max)
{
    public MinMaxValue(float constant) : this(constant, constant) { }
    public static implicit operator MinMaxValue(float v) => new(v);
    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>A colour drawn between two colours (equal: a constant).</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public MinMaxColor(Color constant) : this(constant, constant) { }
    public static implicit operator MinMaxColor(Color c) => new(c);
}

/// <summary>A burst: Count particles at Time seconds into each cycle of the system, repeated Cycles times (0: for ever) every Interval seconds.</summary>
public sealed record ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Box, Circle }
public enum ParticleSpace { World, Local }
public enum ParticleBlend { Alpha, Additive }

/// <summary>
/// A particle system: emission by rate over time, by rate over distance travelled (a moving point
/// leaves an even trail) and by bursts; start lifetime, speed, size and colour; size and colour over
/// life; gravity and drag; world or local simulation. Simulated on the CPU every frame after the
/// late updates (headless too, in game time); drawn as camera-facing billboards in one draw call per
/// system. Owners may read and write the particles and keep a system paused to move them themselves.
/// </summary>
public sealed class ParticleSystem : Component
{
    static readonly List<ParticleSystem> Live = new();
    const uint FirstAutoSeed = 0x9E3779B9u;
    static uint autoSeed = FirstAutoSeed;

    // Each run hands out the same seeds in the same order, so its effects repeat.
    static readonly bool ResetRegistered = RunState.OnNewRun(static () =>
    {
        Live.Clear();
        autoSeed = FirstAutoSeed;
        Gravity = DefaultGravity;
    });

    Particle[] particles = new Particle[16];
    int count;
    bool playing, paused, emitting, pausedWhileStopped;
    float time, rateAccumulator, distanceAccumulator;
    Vector3 lastEmitterPosition;
    bool hasLastPosition;
    int[] burstCyclesDone = [];
    uint rng;

    public ParticleSystem() => rng = NextAutoSeed();

    static uint NextAutoSeed()
    {
        autoSeed = autoSeed * 747796405u + 2891336453u;
        return autoSeed == 0 ? 1u : autoSeed;
    }

    // Main settings.
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public MinMaxValue StartLifetime { get; set; } = 5f;
    public MinMaxValue StartSpeed { get; set; } = 5f;
    public MinMaxValue StartSize { get; set; } = 1f;
    public MinMaxValue StartRotation { get; set; } = 0f;
    public MinMaxColor StartColor { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Gravity"/> for this system's particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second (air drag on smoke).</summary>
    public float Drag { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public float SimulationSpeed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }

    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Max(0, value);
    }
    int maxParticles = 1000;

    // Emission.
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public MinMaxValue RateOverTime { get; set; } = 10f;

    /// <summary>Particles per metre the system's object moves.</summary>
    public MinMaxValue RateOverDistance { get; set; } = 0f;

    public List<ParticleBurst> Bursts { get; } = new();

    // Shape.
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    // Over lifetime.
    /// <summary>Multiplier of the start size over 0..1 of a particle's life; null: none.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Tint over 0..1 of a particle's life; null: none.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    // Drawing.
    /// <summary>Billboard material (its base texture and colour); null draws soft round dots.</summary>
    public Material? Material { get; set; }
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Seed of the system's own random numbers (it never draws from the game's shared generator).</summary>
    public uint Seed
    {
        get => seed;
        set
        {
            seed = value;
            rng = value == 0 ? 1u : value;
        }
    }
    uint seed;

    /// <summary>Gravity acting on particles with a gravity modifier of 1.</summary>
    public static Vector3 Gravity { get; set; } = DefaultGravity;

    static Vector3 DefaultGravity => new(0f, -9.81f, 0f);

    public int ParticleCount => count;

    /// <summary>Playing: started and not stopped (paused systems count as playing).</summary>
    public bool IsPlaying => playing;
    public bool IsPaused => paused;
    public bool IsEmitting => playing && emitting && !paused;

    /// <summary>Stopped and without particles left.</summary>
    public bool IsStopped => !playing && count == 0;

    /// <summary>Emitting or with live particles.</summary>
    public bool HasLife => IsEmitting || count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float SystemTime => time;

    public static IReadOnlyList<ParticleSystem> All => Live;

    protected override void OnEnabled()
    {
        Live.Add(this);
        hasLastPosition = false;
        if (PlayOnAwake && !playing) Play();
    }

    protected override void OnDisabled()
    {
        Live.Remove(this);
        Stop(clear: true);
    }

    /// <summary>Starts or resumes.</summary>
    public void Play()
    {
        bool resume = paused && !pausedWhileStopped;
        paused = pausedWhileStopped = false;
        if (resume) return;
        if (!playing || !emitting)
        {
            time = 0f;
            rateAccumulator = distanceAccumulator = 0f;
            burstCyclesDone = new int[Bursts.Count];
            hasLastPosition = false;
        }
        playing = emitting = true;
    }

    /// <summary>Stops emitting; the particles live out their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        playing = emitting = paused = pausedWhileStopped = false;
        if (clear) Clear();
    }

    /// <summary>Freezes the system: no emission, no ageing, no movement until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (paused) return;
        // A stopped system that is paused stays put too (owners move its particles themselves).
        pausedWhileStopped = !playing;
        playing = true;
        paused = true;
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now from the system's shape with its start values.</summary>
    public void Emit(int n)
    {
        var origin = EmitterPosition;
        for (int i = 0; i < n; i++) Spawn(origin, null);
    }

    /// <summary>Emits particles now with some start values replaced.</summary>
    public void Emit(EmitParams p, int n)
    {
        var origin = EmitterPosition;
        for (int i = 0; i < n; i++) Spawn(origin, p);
    }

    /// <summary>Copies the live particles into a buffer; returns how many were copied (at most the buffer's length).</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(count, buffer.Length);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the particles with the first n of a buffer; particles without lifetime left are dropped.</summary>
    public void SetParticles(Particle[] buffer, int n)
    {
        n = Math.Clamp(n, 0, Math.Min(buffer.Length, maxParticles));
        EnsureCapacity(n);
        count = 0;
        for (int i = 0; i < n; i++)
            if (buffer[i].RemainingLifetime > 0f) particles[count++] = buffer[i];
    }

    /// <summary>The particles as drawn (read-only view, valid until the next change).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Size of a particle now (start size times the size curve).</summary>
    public float CurrentSize(in Particle p) => p.StartSize * (SizeOverLifetime?.Evaluate(p.NormalizedAge) ?? 1f);

    /// <summary>Colour of a particle now (start colour times the colour gradient).</summary>
    public Color CurrentColor(in Particle p) => ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == ParticleSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    Vector3 EmitterPosition => SimulationSpace == ParticleSpace.Local ? Vector3.Zero : Transform.Position;

    /// <summary>Advances the system by game seconds: emission, ageing, movement. Paused systems do nothing.</summary>
    internal void Simulate(float dt)
    {
        if (paused || dt <= 0f || !float.IsFinite(dt)) return;
        dt *= SimulationSpeed;
        Age(dt);
        if (playing && emitting) EmitOverTime(dt);
    }

    void EmitOverTime(float dt)
    {
        var now = Transform.Position;
        var from = hasLastPosition ? lastEmitterPosition : now;
        hasLastPosition = true;
        lastEmitterPosition = now;
        if (EmissionEnabled)
        {
            rateAccumulator += MathF.Max(0f, Pick(RateOverTime)) * dt;
            distanceAccumulator += MathF.Max(0f, Pick(RateOverDistance)) * Vector3.Distance(from, now);
            int n = (int)rateAccumulator + (int)distanceAccumulator;
            rateAccumulator -= (int)rateAccumulator;
            distanceAccumulator -= (int)distanceAccumulator;
            for (int i = 0; i < n; i++)
            {
                // Spread births along the frame's movement and time, so a fast emitter leaves an even trail.
                float f = (i + 1f) / n;
                var at = SimulationSpace == ParticleSpace.Local ? Vector3.Zero : Vector3.Lerp(from, now, f);
                int k = Spawn(at, null);
                if (k >= 0) Step(ref particles[k], dt * (1f - f));
            }
            EmitBursts(dt);
        }
        time += dt;
        if (time >= Duration)
        {
            if (Looping)
            {
                time -= Duration * MathF.Floor(time / MathF.Max(Duration, 1e-3f));
                Array.Clear(burstCyclesDone);
            }
            else emitting = false;
        }
    }

    void EmitBursts(float dt)
    {
        if (burstCyclesDone.Length != Bursts.Count) Array.Resize(ref burstCyclesDone, Bursts.Count);
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            while (burst.Cycles <= 0 || burstCyclesDone[b] < burst.Cycles)
            {
                float at = burst.Time + burstCyclesDone[b] * MathF.Max(burst.Interval, 1e-3f);
                if (at >= time + dt || at >= Duration) break;
                burstCyclesDone[b]++;
                for (int i = 0; i < burst.Count; i++) Spawn(EmitterPosition, null);
            }
        }
    }

    void Age(float dt)
    {
        var g = Gravity * GravityModifier;
        float drag = Mathx.Clamp01(Drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += g * dt;
            if (drag > 0f) p.Velocity *= 1f - drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    void Step(ref Particle p, float dt)
    {
        p.Velocity += Gravity * GravityModifier * dt;
        p.Position += p.Velocity * dt;
    }

    /// <summary>Adds one particle; returns its index, or -1 when the system is full.</summary>
    int Spawn(Vector3 origin, EmitParams? ep)
    {
        if (count >= maxParticles) return -1;
        EnsureCapacity(count + 1);
        var (offset, dir) = ShapeSample();
        // Directions come out in the system's space; world simulation turns them into the world.
        if (SimulationSpace == ParticleSpace.World)
        {
            var rot = Transform.Rotation;
            offset = Vector3.Transform(offset * Transform.LossyScale, rot);
            dir = Vector3.Transform(dir, rot);
        }
        var e = ep ?? default;
        float life = e.StartLifetime ?? Pick(StartLifetime);
        var p = new Particle
        {
            Position = e.Position is { } pos ? (e.ApplyShapeToPosition ? pos + offset : pos) : origin + offset,
            Velocity = e.Velocity ?? dir * Pick(StartSpeed),
            StartLifetime = life,
            RemainingLifetime = life,
            StartSize = e.StartSize ?? Pick(StartSize),
            StartColor = e.StartColor ?? PickColor(StartColor),
            RandomSeed = e.RandomSeed ?? NextRandom(),
            AngularVelocity3D = e.AngularVelocity3D ?? Vector3.Zero,
            Rotation3D = e.Rotation3D ?? Vector3.Zero,
            Rotation = Pick(StartRotation),
        };
        if (p.RemainingLifetime <= 0f) return -1;
        particles[count] = p;
        return count++;
    }

    (Vector3 Offset, Vector3 Dir) ShapeSample()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                {
                    var d = RandomDirection();
                    if (Shape == ParticleShape.Hemisphere && d.Z < 0f) d.Z = -d.Z;
                    return (d * ShapeRadius * MathF.Cbrt(NextFloat()), d);
                }
            case ParticleShape.Cone:
                {
                    float a = NextFloat() * MathF.PI * 2f, r = MathF.Sqrt(NextFloat());
                    var disc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                    float tan = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * Mathx.Deg2Rad);
                    var dir = Vector3.Normalize(new Vector3(disc.X * tan, disc.Y * tan, 1f));
                    return (disc * ShapeRadius, dir);
                }
            case ParticleShape.Box:
                {
                    var o = new Vector3(NextFloat() - 0.5f, NextFloat() - 0.5f, NextFloat() - 0.5f) * ShapeBoxSize;
                    return (o, Vector3.UnitZ);
                }
            case ParticleShape.Circle:
                {
                    float a = NextFloat() * MathF.PI * 2f;
                    var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    return (d * ShapeRadius * MathF.Sqrt(NextFloat()), d);
                }
            default:
                return (Vector3.Zero, Vector3.UnitZ);
        }
    }

    Vector3 RandomDirection()
    {
        float z = NextFloat() * 2f - 1f, a = NextFloat() * MathF.PI * 2f, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    float Pick(MinMaxValue v) => v.Min == v.Max ? v.Min : v.Lerp(NextFloat());

    Color PickColor(MinMaxColor c) => c.Min == c.Max ? c.Min : Color.Lerp(c.Min, c.Max, NextFloat());

    uint NextRandom()
    {
        // xorshift32: the system's own sequence.
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return rng;
    }

    float NextFloat() => (NextRandom() >> 8) * (1f / 16777216f);

    void EnsureCapacity(int n)
    {
        if (particles.Length >= n) return;
        Array.Resize(ref particles, Math.Max(n, Math.Min(Math.Max(16, particles.Length * 2), Math.Max(n, maxParticles))));
    }
}

/// <summary>Simulates every enabled particle system once per frame, after the late updates.</summary>
internal sealed class ParticleSimulation : IEngineSystem
{
    public int Order => 100;

    public void AfterLateUpdate()
    {
        var all = ParticleSystem.All;
        for (int i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            try { ps.Simulate(ps.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime); }
            catch (Exception e) { Log.Exception(e, ps.Name + " (ParticleSystem)"); }
        }
    }
}
