using Apexline.Engine;
using Apexline.Engine.RaylibBackend;
using Apexline.Game.Core;

namespace Apexline.App;

/// <summary>
/// Starts the game. Options: --headless (no window), --frames N (stop after N frames),
/// --screenshot FILE (save the last frame; exit code 3 when it is blank), --data-dir DIR,
/// --race MAP:TRACK[:LAPS[:OPPONENTS]] (a quick race once the menu is reached), --freedrive MAP,
/// --autodrive (the AI drives the player's car; headless, the race starts by itself and the
/// run ends at the results, exit code 4 when they are not reached in the frames given).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Application.ApplyArguments(args);
        bool headless = args.Contains("--headless");
        int frames = IntArg(args, "--frames", 0);
        string? screenshot = StringArg(args, "--screenshot");
        string? race = RawArg(args, "--race"), freedrive = RawArg(args, "--freedrive");
        bool autodrive = args.Contains("--autodrive");
        Log.OpenFile(Path.Combine(Application.PersistentDataPath, "log.txt"));
        try
        {
            var launch = new Launch(race, freedrive, autodrive);
            return headless ? RunHeadless(frames, launch) : RunWindow(frames, screenshot, launch);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>The race switches of the command line, applied once the host exists (a host's start renews run state).</summary>
    readonly record struct Launch(string? Race, string? Freedrive, bool Autodrive)
    {
        public void Apply()
        {
            Apexline.Game.Vehicle.CarPlayer.autodrive = Autodrive;
            if (Race != null) RaceLaunch.pending = RaceLaunch.ParseRace(Race);
            else if (Freedrive != null) RaceLaunch.pending = RaceLaunch.ParseFreedrive(Freedrive);
        }
    }

    static int RunHeadless(int frames, Launch launch)
    {
        using var host = new HeadlessHost();
        launch.Apply();
        GameBoot.PrepareContent();
        GameBoot.RegisterScenes(host.Runtime.Scenes);
        host.Start(typeof(GameBoot).Assembly);
        if (launch.Race != null && launch.Autodrive) return RaceToResults(host, frames > 0 ? frames : 60000);
        host.RunFrames(frames > 0 ? frames : 600);
        Log.Info("Headless run of " + Time.FrameCount + " frames done");
        return 0;
    }

    // A smoke run: the race starts as soon as it waits, the AI drives, the run ends at the results.
    static int RaceToResults(HeadlessHost host, int frames)
    {
        bool over = host.RunUntil(() =>
        {
            var m = Apexline.Game.Race.GameManagerBase.I;
            if (m is { Started: true, state: Apexline.Game.Race.GameManagerBase.Gamestate.Waiting }) m.StartCountdown();
            return m is { state: Apexline.Game.Race.GameManagerBase.Gamestate.GameOver };
        }, frames);
        if (!over)
        {
            Log.Error("The race did not reach its results in " + frames + " frames");
            return 4;
        }
        var r = (Apexline.Game.Race.GameManagerRanked)Apexline.Game.Race.GameManagerBase.I!;
        Log.Info("Race finished: position " + (r.CurrentPlayerRank() + 1) + ", best lap " + Utils.FormatTime(r.PlayerCar.prog?.GetBestLapTime() ?? 0f)
            + ", " + r.xpGained + " XP, after " + Time.FrameCount + " frames");
        return 0;
    }

    static int RunWindow(int frames, string? screenshot, Launch launch)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowOptions());
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 2;
        }
        using (host)
        {
            launch.Apply();
            GameBoot.PrepareContent();
            GameBoot.RegisterScenes(host.Runtime.Scenes);
            host.Start(typeof(GameBoot).Assembly);
            host.Run(screenshot != null && frames <= 0 ? 60 : frames);
            if (screenshot == null) return 0;
            var shot = host.CaptureFrame(1f / 60f);
            if (shot == null) return 2;
            var (rgba, w, h) = shot.Value;
            ImageFiles.Save(screenshot, rgba, w, h);
            Log.Info("Saved screenshot " + screenshot);
            if (ImageFiles.IsBlank(rgba))
            {
                Log.Error("The screenshot is blank");
                return 3;
            }
            return 0;
        }
    }

    static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    static string? RawArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : null;
    }
}
