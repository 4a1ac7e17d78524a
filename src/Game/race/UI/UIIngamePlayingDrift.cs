using System.Globalization;
using Apexline.Engine.UI;

namespace Apexline.Game.Race;

/// <summary>The drift run's playing panel: the three point thresholds, the points and the drift's metres (cut to whole numbers).</summary>
public class UIIngamePlayingDrift : UIIngamePlayingBase
{
    public Text? txtRank1st, txtRank2nd, txtRank3rd, txtPointsCurrent, txtDistanceCurrent;

    public override void PanelSetup()
    {
        if (txtRank1st != null) txtRank1st.Content = GameManagerRaceDrift.pointsRank1st.ToString(CultureInfo.InvariantCulture);
        if (txtRank2nd != null) txtRank2nd.Content = GameManagerRaceDrift.pointsRank2nd.ToString(CultureInfo.InvariantCulture);
        if (txtRank3rd != null) txtRank3rd.Content = GameManagerRaceDrift.pointsRank3rd.ToString(CultureInfo.InvariantCulture);
    }

    public override void UpdateUI()
    {
        if (txtPointsCurrent != null) txtPointsCurrent.Content = NumberTexts.Int((int)GameManagerRaceDrift.pointsCurrent);
        if (txtDistanceCurrent != null) txtDistanceCurrent.Content = NumberTexts.Metres((int)GameManagerRaceDrift.distanceCurrent);
    }
}
