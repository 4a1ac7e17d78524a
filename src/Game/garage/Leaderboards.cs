using Apexline.Game.Core;

namespace Apexline.Game.Garage;

/// <summary>
/// Stand-in: the online leaderboards, an in-memory double that keeps each submitted score under its
/// board id (scene × 100 + track, "R" appended for the reverse direction) with seconds and car.
/// Main thread.
/// </summary>
public static class Leaderboards
{
    /// <summary>The scores submitted in this run, in order.</summary>
    public static readonly List<(string Id, float Seconds, int Car)> submitted = new();

    static readonly bool ResetRegistered = GameRun.OnReset(submitted.Clear);

    /// <summary>The board id of a layout and direction.</summary>
    public static string BoardId(int scene, int track, bool reverse) =>
        (scene * 100 + track).ToString(System.Globalization.CultureInfo.InvariantCulture) + (reverse ? "R" : "");

    public static void TrySubmitScoreAllTime(int scene, int track, bool reverse, float scoreAllTime, int carId) =>
        submitted.Add((BoardId(scene, track, reverse), scoreAllTime, carId));
}
