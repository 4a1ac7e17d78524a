using Apexline.Game.Core;

namespace SinglePlayer;

/// <summary>
/// Stand-in: the campaign's events as the race managers reach them: the current event's settings
/// (car 0), events without opponents starting first, no event rewards, fixed opponents per series,
/// results kept in memory and the catalog's cars as opponents. Main thread.
/// </summary>
public sealed partial class Campaign
{
    /// <summary>The series, event and car of the event being driven.</summary>
    public static CampaignSettings settings = new();

    static readonly Dictionary<(int, int), int> stored = new();

    static readonly bool ResetRegistered = GameRun.OnReset(static () =>
    {
        settings = new CampaignSettings();
        stored.Clear();
    });

    public sealed class CampaignSettings
    {
        public int s, e, carId;
    }

    /// <summary>One opponent's result.</summary>
    public struct AIRank
    {
        public int id;
        public int rank;
    }

    public sealed class EventSettings
    {
        public int opponents;
    }

    /// <summary>An event: its settings, its 1-based starting position and its opponents' cars (the catalog).</summary>
    public sealed class Event
    {
        public EventSettings eventSettings = new();
        public int startingPosition = 1;

        public List<int> GetAiCarOptions() => Enumerable.Range(0, Cars.CarCount).ToList();

        public int GetAiCarOptionRandom() => EngineRandom.Range(0, Math.Max(1, Cars.CarCount));
    }

    public static Event GetEvent(int s, int e) => new();

    public static List<Reward> GetEventRewards(int s, int e) => new();

    /// <summary>A fixed opponent per series and index: the generator reseeded with the series, one draw over the AI looks.</summary>
    public static int GetAiId(int tournament, int index)
    {
        int n = Math.Max(1, Cars.I?.aiPresets.Length ?? 1);
        EngineRandom.InitState(tournament);
        return (index + EngineRandom.Range(0, n)) % n;
    }

    /// <summary>Keeps the best position of the event (in memory).</summary>
    public static void SaveEvent(int s, int e, int rank, List<AIRank> ais)
    {
        if (!stored.TryGetValue((s, e), out int old) || old >= rank) stored[(s, e)] = rank;
    }

    /// <summary>The stored position of an event; 999 when none.</summary>
    public static int GetStoredRank(int s, int e) => stored.TryGetValue((s, e), out int r) ? r : 999;
}
