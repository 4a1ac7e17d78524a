using Apexline.Engine;
using Apexline.Engine.RaylibBackend;
using Apexline.Game.Core;

namespace Apexline.App;

/// <summary>
/// Starts the game. Options: --headless (no window), --frames N (stop after N frames),
/// --screenshot FILE (save the last frame; exit code 3 when it is blank), --data-dir DIR.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Application.ApplyArguments(args);
        bool headless = args.Contains("--headless");
        int frames = IntArg(args, "--frames", 0);
        string? screenshot = StringArg(args, "--screenshot");
        Log.OpenFile(Path.Combine(Application.PersistentDataPath, "log.txt"));
        try
        {
            return headless ? RunHeadless(frames) : RunWindow(frames, screenshot);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    static int RunHeadless(int frames)
    {
        using var host = new HeadlessHost();
        GameBoot.PrepareContent();
        GameBoot.RegisterScenes(host.Runtime.Scenes);
        host.Start(typeof(GameBoot).Assembly);
        host.RunFrames(frames > 0 ? frames : 600);
        Log.Info("Headless run of " + Time.FrameCount + " frames done");
        return 0;
    }

    static int RunWindow(int frames, string? screenshot)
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

    static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : null;
    }
}
