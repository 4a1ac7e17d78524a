using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>The circuit race's results: fastest lap, new record, position and icon, total time, profile, rewards.</summary>
public class UIGameOverRaceCircuit : UIGameOverBase
{
    public Text? txtFastestLap;
    public SceneObject? txtNewRecord;
    public Text? txtRank;
    public Image? imgRank;
    public Text? txtTotalTime;
    public UIGameOverPlayer? player;
    public UIRewardGroup? rewardsRace;

    public override void PanelSetup()
    {
        // Only a ranked race has results to show.
        if (Ranked is not { } m || GameManagerBase.playerCarIndex >= GameManagerBase.cars.Count) return;
        var p = m.PlayerCar.prog;
        int r = m.CurrentPlayerRank();
        if (txtFastestLap != null) txtFastestLap.Content = Utils.FormatTime(p?.GetBestLapTime() ?? 0f);
        txtNewRecord?.SetActive(m.GotNewRecord());
        ShowPosition(txtRank, imgRank, r);
        if (txtTotalTime != null) txtTotalTime.Content = Utils.FormatTime(p?.totalTime ?? 0f);
        player?.Setup();
        rewardsRace?.AddRewards(m.GetRaceRewards(), true, true);
    }
}

/// <summary>The time trial's results: the same as the circuit race's.</summary>
public class UIGameOverTimeTrial : UIGameOverRaceCircuit;
