namespace Apexline.Game.Race;

/// <summary>Stand-in: the time trial, so far the class-wide target lap times (seconds) its display panel reads.</summary>
public static class GameManagerRaceTimeTrial
{
    public static float timeRank1st, timeRank2nd, timeRank3rd;

    static readonly bool ResetRegistered = Core.GameRun.OnReset(static () => timeRank1st = timeRank2nd = timeRank3rd = 0f);
}
