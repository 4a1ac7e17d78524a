using System.Globalization;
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
        if (txtRank1st != null) txtRank1st.Content = GameManagerRaceDrift.pointsRank1st.ToString(CultureInfo.InvariantCulture);
        if (txtRank2nd != null) txtRank2nd.Content = GameManagerRaceDrift.pointsRank2nd.ToString(CultureInfo.InvariantCulture);
        if (txtRank3rd != null) txtRank3rd.Content = GameManagerRaceDrift.pointsRank3rd.ToString(CultureInfo.InvariantCulture);
        player?.Setup();
        rewardsRace?.AddRewards(m.GetRaceRewards(), true, true);
    }
}
