using System.Diagnostics;
using Apexline.Game.Vehicle;

namespace Apexline.Bench.Game.Vehicle;

/// <summary>
/// The player's car of the catalog driven through the driving controls on open ground, with a pad
/// held at part throttle and part lock: the cost of a frame (controls, driver, aggregate, vehicle
/// step, wheel visuals, world) and what it allocates.
/// </summary>
public class PlayerCarBenchmarks : IQuickFigures
{
    // The same held frame every frame: the input layer reads it without anything new made.
    sealed class HeldPad : IInputDevice
    {
        public readonly InputFrame Frame = new();
        public InputFrame Read() => Frame;
    }

    public IEnumerable<(string, double)> Measure()
    {
        var pad = new HeldPad();
        pad.Frame.Axes[ControllerMap.AxisName(ControllerMap.LeftStickX)] = 0.3f;
        pad.Frame.Axes[ControllerMap.AxisName(ControllerMap.RightTrigger)] = 0.5f;
        using var t = new TestHost(0.02f, new NullBackend(pad));
        DrivingScenes.Catalogs();
        VehicleScenes.RaceManager();
        VehicleScenes.Ground();
        var hub = DrivingScenes.Controls(UIPlayerControls.SchemeController);
        DrivingScenes.PlayerCar(0, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, hub);
        t.RunFrames(QuickRun.Rounds(1500)); // circling, and the code warmed up
        var sw = Stopwatch.StartNew();
        int n = QuickRun.Rounds(2000);
        t.RunFrames(n);
        sw.Stop();
        yield return ("player_car_frame_us", sw.Elapsed.TotalMicroseconds / n);
        long before = GC.GetTotalAllocatedBytes(true);
        t.RunFrames(n);
        yield return ("player_car_frame_alloc_bytes", (GC.GetTotalAllocatedBytes(true) - before) / (double)n);
    }
}
