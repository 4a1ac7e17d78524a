using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>The drift run's results: fastest lap, new record, position (no icon), the thresholds, profile, rewards.</summary>
public class UIGameOverDrift : UIGameOverBase
{
    public Text? txtFastestLap;
    public Text? txtNewRecord;
    public Text? txtRank;
    public Text? txtRank1st, txtRank2nd, txtRank3rd;
    public UIGameOverPlayer? player;
    public UIRewardGroup? rewardsRace;

    public override void PanelSetup()
    {
        // Only a ranked race has results to show.
        if (Ranked is not { } m || GameManagerBase.playerCarIndex >= GameManagerBase.cars.Count) return;
        int r = m.CurrentPlayerRank();
        if (txtFastestLap != null) txtFastestLap.Content = Utils.FormatTime(m.PlayerCar.prog?.GetBestLapTime() ?? 0f);
        if (txtNewRecord != null) txtNewRecord.Enabled = m.GotNewRecord();
        if (txtRank != null) txtRank.Content = Utils.ranks[Math.Clamp(r, 0, Utils.ranks.Length - 1)];
        UIIngamePlayingDrift.ShowThresholds(txtRank1st, txtRank2nd, txtRank3rd);
        player?.Setup();
        rewardsRace?.AddRewards(m.GetRaceRewards(), true, true);
    }
}
