using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>The drag race's results: new record, position and icon, total time, profile, rewards (no fastest lap).</summary>
public class UIGameOverDrag : UIGameOverBase
{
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
        int r = m.CurrentPlayerRank();
        txtNewRecord?.SetActive(m.GotNewRecord());
        ShowPosition(txtRank, imgRank, r);
        if (txtTotalTime != null) txtTotalTime.Content = Utils.FormatTime(m.PlayerCar.prog?.totalTime ?? 0f);
        player?.Setup();
        rewardsRace?.AddRewards(m.GetRaceRewards(), true, true);
    }
}
