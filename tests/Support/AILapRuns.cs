using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.TestSupport;

/// <summary>
/// The AI lap harness: one catalog car alone under the AI on a layout of the content, started as the
/// game starts a race (a quick race without opponents, the player's car under the AI at a chosen
/// difficulty) from the last grid slot, two laps; or a drag run under the drag AI. Headless, fixed
/// frames of <see cref="RaceScenes.FrameTime"/>, seeded, so a run repeats exactly.
/// </summary>
public static class AILapRuns
{
    /// <summary>One layout and direction of the content (drag strips only forward).</summary>
    public readonly record struct Layout(int Map, int Track, bool Reverse, bool Drag, string Name)
    {
        public string Key => Map + "/" + Track + (Drag ? "D" : Reverse ? "R" : "F");
    }

    /// <summary>What a run measured: lap times (s; the drag time and trap speed in km/h for a strip), resets, Recovering entries and the longest spell with more than two wheels off asphalt and kerb (s).</summary>
    public readonly record struct Result(bool Finished, float Standing, float Flying, float TrapKmh, int Resets, int Recoveries, float MaxOffSeconds, float SimSeconds)
    {
        public bool Clean => Finished && Resets == 0 && Recoveries == 0 && MaxOffSeconds == 0f;
    }

    const int Seed = 20;
    static readonly bool frameTrace = Environment.GetEnvironmentVariable("AI_LAP_FRAMES") == "1";

    /// <summary>When set, each entry into Recovering and each start of an off-road spell is reported here (diagnostics).</summary>
    public static Action<string>? trace;

    /// <summary>Every layout of the content: each circuit both ways, each drag strip forward.</summary>
    public static List<Layout> Layouts()
    {
        var list = new List<Layout>();
        foreach (var (map, data) in ContentMaps())
            for (int k = 0; k < data.layouts.Length; k++)
            {
                var l = data.layouts[k];
                bool drag = l.type == Apexline.Content.Tracks.TrackType.Drag;
                list.Add(new Layout(map, k, false, drag, l.name));
                if (!drag) list.Add(new Layout(map, k, true, false, l.name));
            }
        return list;
    }

    static IEnumerable<(int, Apexline.Content.Tracks.MapDefinition)> ContentMaps() =>
        Apexline.Content.ContentDefinitions.Load(Path.Combine(RepoRoot(), "assets", "content")).Maps.Select(m => (m.index, m));

    /// <summary>The repository's root (the folder holding Apexline.slnx).</summary>
    public static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Apexline.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("the repository root was not found");
    }

    /// <summary>Drives car alone on the layout at the difficulty: two laps from the last grid slot (a drag strip: one run).</summary>
    public static Result Run(int car, Layout layout, GameSettings.Difficulty difficulty)
    {
        var (t, input) = RaceScenes.Host();
        using (t)
        {
            var mode = layout.Drag ? GameSettings.GameMode.Drag : GameSettings.GameMode.RaceCircuit;
            var gm = RaceScenes.Launch(t, new RaceLaunch.Request(mode, layout.Map, layout.Track, 2, 0), Seed, prepare: () =>
            {
                CarPlayer.autodriveDifficulty = difficulty;
                Cars.SelectedCar = car;
                GameSettings.I!.matchSettings.reverseTrack = layout.Reverse;
            });
            var comp = gm.PlayerCar.comp;
            if (!layout.Drag)
            {
                var slots = gm.track!.spawner!.points!;
                var last = slots[^1];
                GameManagerBase.SetCarToGroundAtPos(comp.Transform, last.pos, last.rot);
            }
            RaceScenes.PressEnter(t, input);
            return Drive(t, gm, comp, layout.Drag);
        }
    }

    static Result Drive(TestHost t, GameManagerBase gm, CarComponents comp, bool drag)
    {
        var prog = comp.GetComponent<CarProgressTracker>()!;
        int frames = (int)((drag ? 60f : 600f) / RaceScenes.FrameTime) + 400;
        int resets = 0, recoveries = 0, frame = 0;
        float off = 0f, maxOff = 0f, trap = 0f;
        var lastState = AIController.AIState.InActive;
        Vector3 lastPos = comp.Transform.Position;
        while (frame < frames && !prog.finished)
        {
            t.RunFrames(1);
            frame++;
            var ai = comp.aiController;
            if (ai == null) continue;
            if (ai.state == AIController.AIState.Recovering && lastState != AIController.AIState.Recovering)
            {
                recoveries++;
                trace?.Invoke($"recovering at {prog.progressIndex} m, {ai.currentSpeed:0} km/h, aim {ai.targetAngle:0}°, offset {ai.lateralDeltaCurrent:0.0}/{ai.lateralDeltaMax:0.0}, ahead {ai.angleAheadAbs:0}°, target {ai.targetSpeed:0}, yaw {comp.vehicle!.rbVelocityAngular.Y:0.00}");
            }
            if (WheelsOff(comp) > 2 && off == 0f) trace?.Invoke($"off at {prog.progressIndex} m, {ai.currentSpeed:0} km/h, offset {ai.lateralDeltaCurrent:0.0}/{ai.lateralDeltaMax:0.0}, state {ai.state}, target {ai.targetSpeed:0}, steer {ai.steerInput:0.00}, under {Surfaces(comp)}");
            if (frameTrace && frame % 5 == 0) trace?.Invoke($"F {prog.progressIndex} v{ai.currentSpeed:0} t{ai.targetSpeed:0} th{ai.engineInput:0.00} br{ai.brakeInput:0.00} st{ai.steerInput:0.00} aim{ai.targetAngle:0} yaw{comp.vehicle!.rbVelocityAngular.Y:0.00} slip{comp.vehicle!.getSteerDeltaAngle(false):0} asr{comp.vehicle!.mAxleList[1].mWheelLeft.mASRActive} esp{comp.vehicle!.mEspActive} {ai.state}");
            lastState = ai.state;
            var p = comp.Transform.Position;
            // A jump of more than 20 m in a frame is a reset by the race manager.
            if (Vector3.Distance(p, lastPos) > 20f) resets++;
            lastPos = p;
            off = WheelsOff(comp) > 2 ? off + RaceScenes.FrameTime : 0f;
            maxOff = MathF.Max(maxOff, off);
            trap = comp.vehicle!.velocityForwardKMH;
        }
        float sim = frame * RaceScenes.FrameTime;
        if (!prog.finished) return new Result(false, 0f, 0f, 0f, resets, recoveries, maxOff, sim);
        if (drag) return new Result(true, prog.GetLapTime(0), 0f, trap, resets, recoveries, maxOff, sim);
        return new Result(true, prog.GetLapTime(0), prog.GetLapTime(1), 0f, resets, recoveries, maxOff, sim);
    }

    static string Surfaces(CarComponents comp) =>
        string.Join(",", comp.vehicle!.mAxleList.SelectMany(a => new[] { a.mWheelLeft, a.mWheelRight }).Select(w => w == null ? "-" : w.mHasContact ? "'" + w.mSurface.physicsMaterial + "'" : "air"));

    /// <summary>Wheels standing on something other than asphalt or kerb (a wheel in the air over a crest is not off).</summary>
    public static int WheelsOff(CarComponents comp)
    {
        int n = 0;
        foreach (var axle in comp.vehicle!.mAxleList)
            foreach (var w in new[] { axle.mWheelLeft, axle.mWheelRight })
            {
                if (w == null) continue;
                var m = w.mSurface.physicsMaterial;
                if (w.mHasContact && m is not ("asphalt" or "kerb")) n++;
            }
        return n;
    }
}
