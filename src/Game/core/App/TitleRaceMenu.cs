using System.Globalization;
using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>
/// A scaffold over the main menu's title until the front end exists: a key line with the current
/// choice (R quick race, F free drive, M map, T circuit layout, Y direction, L laps, O opponents,
/// C car among the unlocked ones, every car in a test build). A race asked for on the command line
/// starts as soon as the menu is reached. Main thread.
/// </summary>
public class TitleRaceMenu : Component
{
    public Text? txtKeys, txtChoice;

    /// <summary>Builds the key lines at the bottom of the title screen.</summary>
    public static void Build()
    {
        var root = ScreenBuilder.Canvas("RaceKeys", sortOrder: 2);
        var menu = root.Object.AddComponent<TitleRaceMenu>();
        root.Label("Keys", "R quick race   F free drive   M map   T layout   Y direction   L laps   O opponents   C car", 34f, Alignment.MiddleCenter,
            build: l => { l.Anchors(new Vector2(0f, 0.16f), new Vector2(1f, 0.24f)); menu.txtKeys = l.Get<Text>(); });
        root.Label("Choice", "", 34f, Alignment.MiddleCenter, new Color(1f, 0.75f, 0.15f),
            build: l => { l.Anchors(new Vector2(0f, 0.08f), new Vector2(1f, 0.16f)); menu.txtChoice = l.Get<Text>(); });
    }

    protected override void OnStart()
    {
        if (RaceLaunch.pending is { } r)
        {
            RaceLaunch.pending = null;
            RaceLaunch.Start(r);
            return;
        }
        Show();
    }

    static GameSettings.MatchSettings? Match => GameSettings.I?.matchSettings;

    protected override void OnUpdate()
    {
        // Without the catalogs there is nothing to choose from.
        if (Match is not { } m || Tracks.I is not { scenes.Length: > 0 } tracks) return;
        if (Input.GetKeyDown(KeyCode.R)) RaceLaunch.Start(new RaceLaunch.Request(GameSettings.GameMode.RaceCircuit, m.SceneIndex, m.TrackIndex, m.laps, m.opponents));
        else if (Input.GetKeyDown(KeyCode.F)) RaceLaunch.Start(new RaceLaunch.Request(GameSettings.GameMode.Freedrive, m.SceneIndex, 0, 1, 0));
        else if (Input.GetKeyDown(KeyCode.M)) { m.SceneIndex = (Math.Clamp(m.SceneIndex, 0, tracks.scenes.Length - 1) + 1) % tracks.scenes.Length; m.TrackIndex = 0; }
        else if (Input.GetKeyDown(KeyCode.T)) m.TrackIndex = (m.TrackIndex + 1) % Math.Max(1, tracks.scenes[Math.Clamp(m.SceneIndex, 0, tracks.scenes.Length - 1)].TrackCount);
        else if (Input.GetKeyDown(KeyCode.Y)) m.reverseTrack = !m.reverseTrack;
        else if (Input.GetKeyDown(KeyCode.L)) m.laps = m.Laps % 10 + 1;
        else if (Input.GetKeyDown(KeyCode.O)) m.opponents = (m.Opponents + 1) % 30;
        else if (Input.GetKeyDown(KeyCode.C)) Cars.SelectedCar = NextCar(Cars.SelectedCar);
        else return;
        Show();
    }

    // The next car the player may drive: unlocked ones, every one in a test build.
    static int NextCar(int car)
    {
        int n = Cars.CarCount;
        bool all = Utils.I is { testBuild: true };
        for (int i = 1; i <= n; i++)
        {
            int c = (car + i) % n;
            if (all || !Cars.IsLocked(c)) return c;
        }
        return car;
    }

    void Show()
    {
        if (txtChoice == null || Match is not { } m || Tracks.I is not { scenes.Length: > 0 } tracks) return;
        int map = Math.Clamp(m.SceneIndex, 0, tracks.scenes.Length - 1);
        var scene = tracks.scenes[map];
        string layout = scene.Tracks is { } ts && m.TrackIndex >= 0 && m.TrackIndex < ts.Length ? ts[m.TrackIndex].displayName : "";
        string car = Cars.CarCount > 0 ? Cars.GetCarName(Cars.SelectedCar) : "";
        txtChoice.Content = (scene.Data?.displayName ?? "") + "  ·  " + layout + "  ·  " + (m.reverseTrack ? "Reverse" : "Forward") + "  ·  "
            + Count(m.Laps, "lap") + "  ·  " + Count(m.Opponents, "opponent") + "  ·  " + car;
    }

    /// <summary>A count with its noun, plural unless one ("1 lap", "0 opponents", "3 laps").</summary>
    public static string Count(int n, string noun) => n.ToString(CultureInfo.InvariantCulture) + " " + noun + (n == 1 ? "" : "s");
}
