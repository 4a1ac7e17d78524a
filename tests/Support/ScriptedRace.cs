using Apexline.Game.Core;
using Vehicle = Rovix.Vehicle;

namespace Apexline.TestSupport;

/// <summary>
/// A race-like scene for the determinism guards: the game started headless and at its main menu,
/// then the first circuit of the content with catalog car 0 under the player's keys (a fixed script) and
/// catalog cars 1 and 2 beside and behind it under scripted drivers with fixed inputs (their
/// throttles drawn from the shared generator, as a grid's random start would). One frame is one
/// physics step of 0.02 s.
/// </summary>
public static class ScriptedRace
{
    public const float FrameTime = 0.02f;

    // The player's keys by race frame: throttle, a right turn, a lift, a brake.
    static readonly (int Frame, KeyCode Key, bool Down)[] PlayerKeys =
    [
        (5, KeyCode.W, true), (120, KeyCode.D, true), (170, KeyCode.D, false), (220, KeyCode.W, false), (220, KeyCode.S, true),
    ];

    /// <summary>
    /// Builds the race on a new host whose input device is <paramref name="input"/> (the player's keys
    /// play from the race's first frame) and returns its cars, the player's first.
    /// </summary>
    public static List<Vehicle> Build(TestHost t, LiveInput input)
    {
        t.StartGame();
        if (!t.RunUntil(() => Utils.GetSceneName() == Utils.MainMenuScene, 600)) throw new InvalidOperationException("the game did not reach its main menu");
        var (map, layout) = VehicleScenes.ContentCircuits()[0];
        var track = VehicleScenes.ContentTrack(t.Host, map, layout);
        DrivingScenes.Catalogs();
        VehicleScenes.RaceManager();
        var hub = DrivingScenes.Controls(Apexline.Game.Vehicle.UIPlayerControls.SchemeButtons);
        var (p, q) = track.Spot(20);
        var cars = new List<Vehicle> { DrivingScenes.PlayerCar(0, p, q, hub).vehicle! };
        for (int i = 1; i <= 2; i++)
        {
            var (stats, mesh) = VehicleScenes.GameCar(i);
            var (op, oq) = track.Spot(20 - 8 * i, i % 2 == 0 ? -3f : 3f);
            var v = VehicleScenes.Car(stats, op, oq, "Opponent" + i, mesh);
            v.SetupDrivingAssists(2f, 2f, 2f);
            cars.Add(v);
        }
        for (int i = 1; i < cars.Count; i++)
        {
            var d = VehicleScenes.Drive(cars[i]);
            d.Throttle = EngineRandom.Range(0.6f, 1f);
            d.Steer = i % 2 == 0 ? 0.05f : -0.05f;
        }
        int frame = 0;
        input.Drive = f =>
        {
            foreach (var (at, key, down) in PlayerKeys)
                if (at == frame && down) f.Down.Add(key);
                else if (at == frame) f.Down.Remove(key);
            frame++;
        };
        return cars;
    }

    /// <summary>
    /// One whole run in a fresh host: the race built, driven for the given frames, and the hash of its
    /// cars (poses, velocities, drivetrains, wheels) mixed with the shared generator's state.
    /// </summary>
    public static ulong Run(int frames)
    {
        var input = new LiveInput();
        using var t = new TestHost(FrameTime, new NullBackend(input));
        var cars = Build(t, input);
        t.RunFrames(frames);
        ulong h = VehicleScenes.StateHash(cars);
        var (x, y, z, w) = EngineRandom.State;
        foreach (uint word in (uint[])[x, y, z, w]) h = (h ^ word) * 1099511628211UL;
        return h;
    }
}
