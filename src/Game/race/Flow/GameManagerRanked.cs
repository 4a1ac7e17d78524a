using Apexline.Game.Core;
using Apexline.Game.Garage;
using SinglePlayer;

namespace Apexline.Game.Race;

/// <summary>
/// The races that end with a result: positions, and at game over the experience, money, position
/// statistics, the lap record, the campaign result and the leaderboard score. Main thread; everything
/// here happens once per race, at game over.
/// </summary>
public abstract class GameManagerRanked : GameManagerBase
{
    /// <summary>The race's progress tracking; set in the manager's template.</summary>
    public ProgressTracker? prog;

    /// <summary>The player's level and experience within it before this race's experience.</summary>
    public PlayerLevels.TmpPlayerLevelState playerOldState;

    /// <summary>Experience granted for this race; −1 until the rewards are granted.</summary>
    public int xpGained = -1;

    /// <summary>The race list in race order; a car's position is its index.</summary>
    public static List<CarContainer> carsSorted = new();

    /// <summary>The same list as <see cref="carsSorted"/>, refreshed after each frame.</summary>
    public List<CarContainer>? carsSortedDebug;

    static readonly bool ResetRegistered = GameRun.OnReset(static () => carsSorted = new List<CarContainer>());

    protected override void OnCreated()
    {
        base.OnCreated();
        carsSorted = new List<CarContainer>();
    }

    public override int CurrentPlayerRank() => PlayerCar.prog?.currentRank ?? 999;

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        carsSortedDebug = carsSorted;
    }

    /// <summary>The base's, then the ranking, the rewards, the results panel and the leaderboard score (circuit and time trial).</summary>
    public override void OnEnterGameOver()
    {
        base.OnEnterGameOver();
        UpdateRanking();
        UnlockRewards();
        UIGameOver.I?.Setup();
        var m = GameSettings.I?.matchSettings;
        if (m is { mode: GameSettings.GameMode.RaceCircuit or GameSettings.GameMode.TimeTrial } && PlayerCar.prog is { } p)
            Leaderboards.TrySubmitScoreAllTime(m.SceneIndex, m.TrackIndex, m.reverseTrack, p.GetBestLapTime(), PlayerCar.comp.data?.saveID ?? 0);
    }

    /// <summary>Experience, position statistics and the race's rewards (a campaign event also records its result).</summary>
    public virtual void UnlockRewards()
    {
        playerOldState = new PlayerLevels.TmpPlayerLevelState(PlayerData.PlayerLevel, PlayerData.PlayerCurrentLevelXP);
        xpGained = GetXPGain();
        PlayerData.PlayerLevelAddXP(xpGained);
        switch (CurrentPlayerRank())
        {
            case 0: PlayerData.AddStatPosition1st(1); break;
            case 1: PlayerData.AddStatPosition2nd(1); break;
            case 2: PlayerData.AddStatPosition3rd(1); break;
        }
        var rewards = GetRaceRewards();
        if (GameSettings.gameType is not (GameSettings.GameType.Campaign or GameSettings.GameType.CampaignReplay))
        {
            foreach (var r in rewards) r.Unlock();
            return;
        }
        rewards[0].Unlock();
        var s = Campaign.settings;
        Log.Info("Finished event, Series: " + s.s + " Event: " + s.e);
        int rank = CurrentPlayerRank();
        var ais = new List<Campaign.AIRank>();
        for (int i = 0; i < Campaign.GetEvent(s.s, s.e).eventSettings.opponents; i++)
            ais.Add(new Campaign.AIRank { id = Campaign.GetAiId(s.s, i), rank = i < rank ? i : i + 1 });
        Campaign.SaveEvent(s.s, s.e, rank, ais);
    }

    /// <summary>The race's money reward first; in a campaign the event's rewards follow.</summary>
    public Reward[] GetRaceRewards()
    {
        var list = new List<Reward> { new() { minRank = 999, type = Reward.RewardType.Money, i = GetRaceRewardMoneyAmount(CurrentPlayerRank()) } };
        if (GameSettings.gameType is GameSettings.GameType.Campaign or GameSettings.GameType.CampaignReplay)
            list.AddRange(Campaign.GetEventRewards(Campaign.settings.s, Campaign.settings.e));
        return list.ToArray();
    }

    /// <summary>Money for a position: the race's kilometres (stored laps) × 50 + 100 per difficulty step, × 4, 3, 2 for the podium.</summary>
    public virtual int GetRaceRewardMoneyAmount(int rank)
    {
        var m = GameSettings.I!.matchSettings;
        float length = track?.spline?.mLength ?? 0f;
        int km = (int)MathF.Ceiling(length * m.laps / 1000f);
        int b = km * 250 / 5 + 100 * (int)m.difficulty;
        return rank switch { 0 => b * 4, 1 => b * 3, 2 => b * 2, _ => b };
    }

    /// <summary>300 less the position on the podium (else 50), plus 100 per started 2 km of race distance.</summary>
    public virtual int GetXPGain()
    {
        int rank = CurrentPlayerRank();
        float d = PlayerCar.prog?.progressDistanceTotal ?? 0f;
        return (rank is >= 0 and <= 2 ? 300 - rank : 50) + (int)MathF.Ceiling(d / 2000f) * 100;
    }

    /// <summary>The modes compute positions.</summary>
    public virtual void UpdateRanking() { }

    /// <summary>
    /// Whether the player's best lap is a record for this track and car. A race with no completed
    /// lap has a best lap of 0, which would become a record no lap beats: it is none.
    /// </summary>
    public virtual bool GotNewRecord()
    {
        int v = BestLapRecordValue();
        return v > 0 && PlayerData.IsNewRecord(GameSettings.I!.matchSettings.GlobalTrackIndex, 1, PlayerCar.comp.data?.saveID ?? 0, v);
    }

    /// <summary>Stores the player's best lap as the record (nothing for a race without a completed lap).</summary>
    public virtual void SetNewRecord()
    {
        int v = BestLapRecordValue();
        if (v <= 0) return;
        PlayerData.SetRecord(GameSettings.I!.matchSettings.GlobalTrackIndex, 1, PlayerCar.comp.data?.saveID ?? 0, v);
    }

    int BestLapRecordValue() => CarProgressTracker.ConvertScoreToRecord(PlayerCar.prog?.GetBestLapTime() ?? 0f);
}
