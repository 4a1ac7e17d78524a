namespace Apexline.Game.Race;

/// <summary>Stand-in: the drift race, so far the class-wide values its display panel reads (points, metres).</summary>
public static class GameManagerRaceDrift
{
    public static float pointsRank1st = 20000f, pointsRank2nd = 12500f, pointsRank3rd = 7500f;
    public static float pointsCurrent, distanceCurrent;

    static readonly bool ResetRegistered = Core.GameRun.OnReset(static () =>
    {
        (pointsRank1st, pointsRank2nd, pointsRank3rd) = (20000f, 12500f, 7500f);
        pointsCurrent = distanceCurrent = 0f;
    });
}
