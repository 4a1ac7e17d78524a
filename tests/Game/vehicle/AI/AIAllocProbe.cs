/*
 * Measures how many bytes the AI steps of six cars allocate and writes the averages to the test
 * output, without asserting anything. Two local helpers do the measuring: M repeats a step back to
 * back, F runs a frame before each repeat.
 */
namespace Apexline.Tests.Game.Vehicle.AI;

public class AIAllocProbe(ITestOutputHelper output)
{
    /// <summary>
    /// Explicit keeps the probe out of normal runs; it has to be requested.
    /// </summary>
    [Fact(Explicit = true)]
    public void Probe()
    {
        using var t = new TestHost();
        var m = AIScenes.Scene();
        var cars = new List<Apexline.Game.Vehicle.CarComponents>();
        for (int i = 0; i < 6; i++) cars.Add(AIScenes.Car(m, i % 9, new Vector3((i % 2) * 3f - 1.5f, 0.05f, 20f + i * 8f), Quaternion.Identity));
        t.RunFrames(100);
        var ais = cars.Select(c => c.aiController!).ToArray();
        // Fifty unmeasured calls come first, so one-time allocations do not count. The total
        // covers the whole process, other threads included, and each result is for all six cars
        // together; the integer division shows less than 100 bytes over 100 calls as 0.
        long M(Action a) { for (int k = 0; k < 50; k++) a(); long b = GC.GetTotalAllocatedBytes(true); for (int k = 0; k < 100; k++) a(); return (GC.GetTotalAllocatedBytes(true) - b) / 100; }
        output.WriteLine("casts " + M(() => { foreach (var a in ais) a.RaycastsInit(); foreach (var a in ais) a.resultsB!.Complete(); }));
        // Reads the counter only around the action, so what the frame itself allocates is left
        // out. The first 50 of 150 rounds are discarded.
        long F(Action a) { long sum = 0; for (int k = 0; k < 150; k++) { t.RunFrames(1); long b = GC.GetTotalAllocatedBytes(true); a(); if (k >= 50) sum += GC.GetTotalAllocatedBytes(true) - b; } return sum / 100; }
        output.WriteLine("casts with frames " + F(() => { foreach (var a in ais) a.RaycastsInit(); foreach (var a in ais) a.UpdateCustom(0.02f); }));
        output.WriteLine("casts run " + M(() => { foreach (var a in ais) a.resultsB!.Run(); }));
        output.WriteLine("one boxcast " + M(() => { foreach (var a in ais) Apexline.Engine.Physics.BoxCast(a.comps.Transform.Position, new Vector3(1f, 1f, 0.5f), a.comps.Transform.Forward, out _, Quaternion.Identity, 40f, 2560, TriggerFilter.Ignore); }));
        // Shared by all calls, so its growth falls into the warm-up.
        var list = new List<Collider>();
        output.WriteLine("overlap " + M(() => { foreach (var a in ais) { list.Clear(); Apexline.Engine.Physics.OverlapBox(a.comps.Transform.Position, Vector3.One, Quaternion.Identity, list, 2560, TriggerFilter.Ignore); } }));
        output.WriteLine("update " + M(() => { foreach (var a in ais) a.UpdateCustom(0.02f); }));
        output.WriteLine("calcinput " + M(() => { foreach (var a in ais) a.CalcInput(); }));
        output.WriteLine("state " + M(() => { foreach (var a in ais) a.UpdateState(); }));
    }
}
