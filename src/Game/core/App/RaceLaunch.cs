using System.Globalization;

namespace Apexline.Game.Core;

/// <summary>
/// Starts a quick race or free drive from the title scaffold or the command line: fills the match
/// settings (map and layout clamped by the catalog, laps 1 to 10, opponents 0 to 29) and loads the
/// map's scene. A request given on the command line waits in <see cref="pending"/> until the main
/// menu is reached. Main thread.
/// </summary>
public static class RaceLaunch
{
    /// <summary>A race or drive asked for before the menu was reached.</summary>
    public readonly record struct Request(GameSettings.GameMode Mode, int Map, int Track, int Laps, int Opponents);

    public static Request? pending;

    static readonly bool ResetRegistered = GameRun.OnReset(static () => pending = null);

    /// <summary>
    /// Reads "MAP:TRACK[:LAPS[:OPPONENTS]]" (whole numbers; laps 3 and opponents 5 when left out).
    /// Null, with the reason logged, for anything else.
    /// </summary>
    public static Request? ParseRace(string text)
    {
        var parts = text.Split(':');
        var n = new int[4] { 0, 0, 3, 5 };
        if (parts.Length is < 2 or > 4) return Refuse("--race " + text, "give MAP:TRACK[:LAPS[:OPPONENTS]]");
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i])) return Refuse("--race " + text, "\"" + parts[i] + "\" is no whole number");
        return new Request(GameSettings.GameMode.RaceCircuit, n[0], n[1], n[2], n[3]);
    }

    /// <summary>Reads a map number for free drive; null (logged) when it is none.</summary>
    public static Request? ParseFreedrive(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int map)
            ? new Request(GameSettings.GameMode.Freedrive, map, 0, 1, 0)
            : Refuse("--freedrive " + text, "\"" + text + "\" is no map number");

    static Request? Refuse(string what, string why)
    {
        Log.Error("Ignoring " + what + ": " + why);
        return null;
    }

    /// <summary>Fills the match settings from a request (values brought into range) and loads the map's scene.</summary>
    public static void Start(Request r)
    {
        if (GameSettings.I is not { } settings || Tracks.I is not { scenes.Length: > 0 } tracks)
        {
            Log.Error("No race can start: the settings or the track catalog are missing");
            return;
        }
        var m = settings.matchSettings;
        m.mode = r.Mode;
        m.SceneIndex = Math.Clamp(r.Map, 0, tracks.scenes.Length - 1);
        m.TrackIndex = Math.Clamp(r.Track, 0, Math.Max(0, tracks.scenes[m.SceneIndex].TrackCount - 1));
        m.laps = Math.Clamp(r.Laps, 1, 10);
        m.opponents = Math.Clamp(r.Opponents, 0, 29);
        if (r.Mode == GameSettings.GameMode.Freedrive) settings.freedriveCar = Cars.SelectedCar;
        Tracks.LoadScene(m.SceneIndex, GameSettings.GameType.Default);
    }
}
