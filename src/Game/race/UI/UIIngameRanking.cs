using System.Globalization;
using Apexline.Game.Core;
using StrataUtils.Runtime;

namespace Apexline.Game.Race;

/// <summary>
/// The compact ranking of the playing panel: the leader, then a window of cars round the followed
/// car with each one's gap to the leader, refreshed at most once a real second. Rows are made once
/// at creation. Main thread.
/// </summary>
public class UIIngameRanking : Component
{
    public SceneObject? templateRanking;
    public List<UICarRankingElement> progUI = new();
    public float nextUpdateUI;
    public int countRankingCars;
    public int countRankingCarsAhead = 2;
    public int countRankingCarsBehind = 2;
    public int countRankingCarsLeaders = 1;
    public int targetRank;
    public int start;
    public int seperator = -1;
    public int c;

    // Each car's "Lap n" text, made once per lap number.
    static readonly Dictionary<int, string> lapTexts = new();

    protected override void OnCreated() => SetupRanking();

    /// <summary>Hides the template and makes the rows beside it.</summary>
    public void SetupRanking()
    {
        if (templateRanking == null) return;
        templateRanking.SetActive(false);
        countRankingCars = countRankingCarsAhead + countRankingCarsBehind + countRankingCarsLeaders + 1;
        for (int i = 0; i < countRankingCars; i++)
            if (UI.InstantiateUIPrefab<UICarRankingElement>(templateRanking, false) is { } row) progUI.Add(row);
    }

    /// <summary>Refills the rows from the cars in race order, at most once a real second.</summary>
    public void UpdateRanking(List<CarContainer> cars)
    {
        int n = cars.Count;
        if (n == 0 || progUI.Count == 0) return;
        if (Time.RealTime <= nextUpdateUI) return;
        nextUpdateUI = Time.RealTime + 1f;
        if (GameManagerBase.target >= 0 && GameManagerBase.target < GameManagerBase.cars.Count)
        {
            var followed = GameManagerBase.cars[GameManagerBase.target].prog;
            for (int i = 0; i < n; i++)
                if (cars[i].prog == followed) targetRank = i;
        }
        if (targetRank < countRankingCars)
        {
            start = countRankingCarsLeaders;
            seperator = -1;
        }
        else if (targetRank > n - countRankingCarsBehind - 2)
        {
            start = n - countRankingCars + countRankingCarsLeaders;
            seperator = start;
        }
        else
        {
            start = targetRank - countRankingCarsAhead;
            seperator = start >= 2 ? start : -1;
        }
        c = start;
        var leader = cars[0].prog!;
        SetRankingElement(0, 0, cars[0].comp.carUser?.username ?? "", targetRank == 0, false,
            leader.finished ? Utils.FormatTime(leader.totalTime) : LapText(leader.laps + 1), leader.finished);
        for (int i = 1; i < countRankingCarsLeaders; i++) FillRow(i, i, cars);
        for (int i = countRankingCarsLeaders; i < countRankingCars; i++) FillRow(i, c++, cars);
        float lead = leader.progressDistanceTotal;
        foreach (var car in cars)
            if (car.prog is { } p) p.distanceToLeader = lead - p.progressDistanceTotal;
    }

    void FillRow(int row, int car, List<CarContainer> cars)
    {
        bool shown = car < cars.Count;
        progUI[row].SceneObject.SetActive(shown);
        // Rows beyond the cars stay hidden.
        if (!shown) return;
        var p = cars[car].prog!;
        SetRankingElement(row, car, cars[car].comp.carUser?.username ?? "", car == targetRank, car == seperator, GetTimeDiff(cars[0].prog!, p), p.finished);
    }

    public void SetRankingElement(int e, int rank, string name, bool highlighted, bool enableSeperator, string timeDiff, bool finished)
    {
        var row = progUI[e];
        row.SceneObject.SetActive(true);
        if (row.txtRank != null) row.txtRank.Content = Utils.ranks[Math.Clamp(rank, 0, Utils.ranks.Length - 1)];
        if (row.txtPlayerName != null) row.txtPlayerName.Content = name;
        UIHighlightComponent.UpdateStates(row.highlight, highlighted);
        if (row.imgSeperator != null) row.imgSeperator.Enabled = enableSeperator;
        if (row.txtTimeDiff != null) row.txtTimeDiff.Content = timeDiff;
        if (row.imgFinished != null) row.imgFinished.Enabled = finished;
    }

    static string LapText(int lap)
    {
        if (!lapTexts.TryGetValue(lap, out var s)) lapTexts[lap] = s = "Lap " + lap.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    /// <summary>The gap of p2 to the leader p1: by distance at 16 m/s while the leader runs, by total times once both finished.</summary>
    public static string GetTimeDiff(CarProgressTracker p1, CarProgressTracker p2)
    {
        float t;
        if (!p1.finished) t = (p1.progressDistanceTotal - p2.progressDistanceTotal) * 0.0625f;
        else if (p2.finished) t = p2.totalTime - p1.totalTime;
        else t = p2.GetCurrentTotalTime() - p1.totalTime + (p1.trackDistance * p1.laps - p2.progressDistanceTotal) * 0.0625f;
        return FormatTime(t);
    }

    /// <summary>"+s.ff" below a minute, "+mm:ss" from a minute on (hundredths cut, hours dropped).</summary>
    public static string FormatTime(float t)
    {
        long ms = (long)MathF.Round(t * 1000f, MidpointRounding.AwayFromZero);
        ms = ((ms % 86400000) + 86400000) % 86400000;
        long s = ms / 1000;
        if (s < 60) return "+" + s.ToString(CultureInfo.InvariantCulture) + "." + (ms % 1000 / 10).ToString("00", CultureInfo.InvariantCulture);
        return "+" + (s / 60 % 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public static string GetTimeDiffFromDistance(float d) => FormatTime(d * 0.0625f);
}
