using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// Every ranked race on a race track: the chosen layout's template, the race-wide progress
/// tracking, starting positions, laps and the races-started statistic. Main thread.
/// </summary>
public abstract class GameManagerRankedRace : GameManagerRanked
{
    /// <summary>Laps of the race; the modes may take it from the match settings.</summary>
    public int laps = 1;

    /// <summary>The scene's race manager when it is a ranked race, else null.</summary>
    public static GameManagerRankedRace? Instance => I as GameManagerRankedRace;

    protected override void OnStart()
    {
        base.OnStart();
        // A refused race is on its way back to the menu.
        if (!Started) return;
        for (int i = 0; i < cars.Count; i++)
            if (cars[i].prog is { } p) p.posStart = i;
        PlayerData.AddStatRacesStarted(1);
    }

    public override SceneObject? GetTrackPrefab() => Tracks.I?.GetTrackPrefab();

    public override void LoadTrack(bool reverse)
    {
        base.LoadTrack(reverse);
        if (track != null && track.IsValid) RacingLine.I?.SetupRacingLine(track);
    }

    public override void SetupOthers()
    {
        base.SetupOthers();
        prog?.Setup(track!);
    }

    public override SceneObject? SpawnCar(int car, FakeTransform point, bool isPlayer)
    {
        var g = base.SpawnCar(car, point, isPlayer);
        if (g?.GetComponent<CarProgressTracker>() is { } p) prog?.AddCar(p);
        return g;
    }

    public override void ResetCar(CarComponents c) => ResetCarOnTrack(c, track!);

    public override void OnTargetChanged()
    {
        if (RacingLine.I is { } line && target >= 0 && target < cars.Count) line.ai = TargetCar.comp.AI;
    }

    /// <summary>The player's driven distance goes to the statistics once per race, here, whether or not the race was finished.</summary>
    public override void ChangingScene()
    {
        base.ChangingScene();
        AddDistanceStatistic();
    }
}
