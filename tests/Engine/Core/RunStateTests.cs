/*
 * Checks that settings the engine keeps in static members don't carry over from one run to the
 * next. Each entry in Cases pairs a way to read a setting with a change to it, and
 * RunCases.AssertChangeEndsWithItsRun takes both and does the check. Particle seeds can't be read
 * directly here, so they are compared through the positions they lead to in two runs.
 */
using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.Core;

/// <summary>Class-wide engine state changed in one run is back as declared in the next (a new host).</summary>
public class RunStateTests
{
    // Each case: what to read, and a change a run might make to it.
    static readonly Dictionary<string, (Func<object> Read, Action Change)> Cases = new()
    {
        ["the shared random sequence"] = (() => EngineRandom.State, () => _ = EngineRandom.Value),
        ["a layer's name"] = (() => Layers.LayerToName(20), () => Layers.Define(20, "Kerbs")),
        ["the quality level"] = (() => (QualitySettings.GetQualityLevel(), QualitySettings.LodBias), () => QualitySettings.SetQualityLevel(0)),
        ["the frame-rate settings"] = (() => (Application.TargetFrameRate, Application.VSyncCount, Application.KeepScreenAwake),
            () => (Application.TargetFrameRate, Application.VSyncCount, Application.KeepScreenAwake) = (30, 0, true)),
        ["the time scale and step"] = (() => (Time.TimeScale, Time.FixedDeltaTime), () => (Time.TimeScale, Time.FixedDeltaTime) = (0.5f, 0.01f)),
        ["the fog"] = (() => (RenderSettings.Fog, RenderSettings.FogDensity), () => (RenderSettings.Fog, RenderSettings.FogDensity) = (true, 0.2f)),
        ["the listener's volume and pause"] = (() => (AudioListener.Volume, AudioListener.Pause), () => (AudioListener.Volume, AudioListener.Pause) = (0.3f, true)),
        ["the particles' gravity"] = (() => ParticleSystem.Gravity, () => ParticleSystem.Gravity = Vector3.Zero),
        ["the drag threshold"] = (() => UserInterface.DragThreshold, () => UserInterface.DragThreshold = 40f),
        ["the shader sources"] = (() => ShaderLibrary.Find("RunStateTest") == null, () => ShaderLibrary.Register(new ShaderSource("RunStateTest", "", "", []))),
        ["the address opener"] = (() => Application.UrlOpener == null, () => Application.UrlOpener = _ => { }),
    };

    /// <summary>
    /// Only the names are passed to the theory; the delegates stay in Cases and are looked up by
    /// name. A new entry there becomes a test case without further changes.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void ChangedInOneRunIsAsDeclaredInTheNext(string name) => RunCases.AssertChangeEndsWithItsRun(Cases[name].Read, Cases[name].Change);

    [Fact]
    public void ParticleSystemsOfANewRunGetTheSameSeedsAsTheFirstRun()
    {
        static Vector3[] Seeds()
        {
            // Disposed when Seeds returns, so the second call gets a run of its own.
            using var t = new TestHost();
            // Where a sphere emitter puts its first particle comes from the system's own seed.
            return Enumerable.Range(0, 3).Select(i =>
            {
                // Three systems per run, so the sequence of seeds is compared and not just the
                // first one.
                var ps = new SceneObject("P" + i).AddComponent<ParticleSystem>();
                ps.Shape = ParticleShape.Sphere;
                ps.Emit(1);
                return ps.Particles[0].Position;
            }).ToArray();
        }
        // The positions must match exactly and in the order the systems were made.
        Assert.Equal(Seeds(), Seeds());
    }
}
