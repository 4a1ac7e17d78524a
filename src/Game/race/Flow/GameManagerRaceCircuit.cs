using System.Collections;
using Apexline.Game.Core;
using Apexline.Game.Vehicle;
using SinglePlayer;

namespace Apexline.Game.Race;

/// <summary>
/// The circuit race: the player against up to 29 AI cars over 1 to 10 laps. Builds the grid, ranks
/// the cars each frame (shown positions each real second), finishes cars after their laps, ends the
/// race a physics step after the player's finish and keeps the results list current while AI cars
/// finish behind it. Main thread.
/// </summary>
public class GameManagerRaceCircuit : GameManagerRankedRace
{
    /// <summary>Real time at which the shown positions are next refreshed.</summary>
    public float nextVisualUpdate;
    public bool rankingUpdateQueued;
    /// <summary>Draws left for AI cars: x a class (quick race) or car (campaign), −1 any; y how many.</summary>
    public List<IntVector2> aiCarOptions = new();

    // Sorting breaks ties by index in the race list, so equal cars keep a fixed order.
    // (A comparison kept in a field, not a comparer object: a list sorted by a comparer object
    // makes a new delegate of its Compare on every call.)
    static readonly Comparison<CarContainer> RaceOrder = static (a, b) =>
    {
        int r = a.CompareTo(b);
        return r != 0 ? r : IndexOf(a).CompareTo(IndexOf(b));
    };

    static int IndexOf(CarContainer c)
    {
        for (int i = 0; i < cars.Count; i++)
            if (cars[i].prog == c.prog) return i;
        return -1;
    }

    protected override void OnStart()
    {
        base.OnStart();
        laps = GameSettings.I?.matchSettings.Laps ?? 1;
    }

    static bool InCampaign => GameSettings.gameType is GameSettings.GameType.Campaign or GameSettings.GameType.CampaignReplay;

    public override void SpawnCars()
    {
        var m = GameSettings.I!.matchSettings;
        int n = m.Opponents + 1;
        SetupAiCarOptions(n);
        int s = Math.Min(n, track!.spawner!.points!.Length);
        int last = s - 1;
        int r = EngineRandom.Range(-10, 10);
        int b = InCampaign
            ? Math.Clamp(Campaign.GetEvent(Campaign.settings.s, Campaign.settings.e).startingPosition - 1, 0, last)
            : Math.Clamp(s / 2 + r, 0, last);
        for (int i = 0; i < s; i++)
        {
            if (i == b) SpawnCar(GetSelectedPlayerCarIndex(), track.spawner.points[b], true);
            else SpawnCar(GetAiCarIndex(), track.spawner.points[i], false);
        }
    }

    /// <summary>Spreads the opponents over the chosen classes (or the event's cars); the rest from any.</summary>
    public void SetupAiCarOptions(int maxCars)
    {
        int n = Math.Max(maxCars - 1, 1);
        var list = InCampaign ? Campaign.GetEvent(Campaign.settings.s, Campaign.settings.e).GetAiCarOptions() : GameSettings.I!.matchSettings.carClasses ?? new List<int>();
        int per = list.Count == 0 ? 0 : n / list.Count;
        int rest = n - list.Count * per;
        foreach (int x in list) aiCarOptions.Add(new IntVector2(x, per));
        if (rest > 0) aiCarOptions.Add(new IntVector2(-1, rest));
        Log.Info("Total opponents: " + n + ", Cars per class: " + per + ", Random from selected classes: " + rest);
    }

    /// <summary>Draws one AI car from the options (car 0 when none are left).</summary>
    public int GetAiCarIndex()
    {
        // Every draw was used: the grid is fuller than the options planned for.
        if (aiCarOptions.Count == 0) return 0;
        int k = EngineRandom.Range(0, aiCarOptions.Count);
        var o = aiCarOptions[k];
        int car;
        if (InCampaign) car = o.x < 0 ? Campaign.GetEvent(Campaign.settings.s, Campaign.settings.e).GetAiCarOptionRandom() : o.x;
        else car = Cars.I!.GetRandomCarInGroup(o.x < 0 ? GameSettings.GetRandomCarClass() : o.x);
        o.y -= 1;
        if (o.y <= 0) aiCarOptions.RemoveAt(k);
        return car;
    }

    public override void AddCar(SceneObject g)
    {
        base.AddCar(g);
        carsSorted.Add(cars[^1]);
    }

    public override void OnEnterWaiting()
    {
        base.OnEnterWaiting();
        UIIngame.I?.waitRanking?.SetupRanking(carsSorted, true);
    }

    public override void OnEnterGameOver()
    {
        base.OnEnterGameOver();
        StartRoutine(UpdateRankingUI(true));
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (!Started || target < 0) return;
        UpdateRanking();
        // A developer shortcut: the followed car finishes at once (test builds only).
        if (Utils.I is { testBuild: true } && Input.GetKeyDown(KeyCode.F1) && TargetCar.prog is { } p)
        {
            FinishCar(p);
            TargetCar.comp.SceneObject.SetActive(false);
        }
    }

    /// <summary>Sorts the race order; positions every frame, shown positions each real second (then the results list at game over).</summary>
    public override void UpdateRanking()
    {
        carsSorted.Sort(RaceOrder);
        bool due = Time.RealTime > nextVisualUpdate;
        if (due)
        {
            nextVisualUpdate = Time.RealTime + 1f;
            if (state == Gamestate.GameOver) StartRoutine(UpdateRankingUI(false));
        }
        for (int i = 0; i < carsSorted.Count; i++)
        {
            // A car without a tracker has no position.
            if (carsSorted[i].prog is not { } p) continue;
            p.currentRank = i;
            if (due) p.currentRankVisual = i;
        }
    }

    public override void PassedFinish(CarProgressTracker p)
    {
        if (p.laps >= laps) FinishCar(p);
    }

    /// <summary>Finishes a car: the player's car goes to the AI and game over follows a physics step later; an AI keeps to 100 km/h.</summary>
    public void FinishCar(CarProgressTracker p)
    {
        p.Finished();
        var comp = p.GetComponent<CarComponents>();
        if (comp is { isPlayer: true })
        {
            (comp.carUser as CarPlayer)?.SwitchToAI(track);
            StartRoutine(InitGameOver());
        }
        else if (state == Gamestate.GameOver) StartRoutine(UpdateRankingUI(false));
        comp?.carUser?.SetMaxSpeed(100f);
    }

    public override void UnlockRewards()
    {
        base.UnlockRewards();
        if (GotNewRecord()) SetNewRecord();
        PlayerData.AddStatRacesFinished(1);
    }

    /// <summary>Rebuilds the results list after the next physics step and the end of that frame; requests in between give one rebuild.</summary>
    public IEnumerator UpdateRankingUI(bool scrollToTop)
    {
        if (rankingUpdateQueued) yield break;
        rankingUpdateQueued = true;
        yield return Wait.PhysicsStep;
        yield return Wait.EndOfFrame;
        UIGameOver.I?.ui?.ranking?.SetupRanking(carsSorted, scrollToTop);
        rankingUpdateQueued = false;
    }
}
