using System.Globalization;
using Apexline.Engine.UI;

namespace Apexline.Game.Race;

/// <summary>The drift run's playing panel: the three point thresholds, the points and the drift's metres (cut to whole numbers).</summary>
public class UIIngamePlayingDrift : UIIngamePlayingBase
{
    public Text? txtRank1st, txtRank2nd, txtRank3rd, txtPointsCurrent, txtDistanceCurrent;

    public override void PanelSetup() => ShowThresholds(txtRank1st, txtRank2nd, txtRank3rd);

    /// <summary>Writes the three point thresholds into the given texts (any may be null). Main thread.</summary>
    internal static void ShowThresholds(Text? first, Text? second, Text? third)
    {
        if (first != null) first.Content = GameManagerRaceDrift.pointsRank1st.ToString(CultureInfo.InvariantCulture);
        if (second != null) second.Content = GameManagerRaceDrift.pointsRank2nd.ToString(CultureInfo.InvariantCulture);
        if (third != null) third.Content = GameManagerRaceDrift.pointsRank3rd.ToString(CultureInfo.InvariantCulture);
    }

    public override void UpdateUI()
    {
        if (txtPointsCurrent != null) txtPointsCurrent.Content = NumberTexts.Int((int)GameManagerRaceDrift.pointsCurrent);
        if (txtDistanceCurrent != null) txtDistanceCurrent.Content = NumberTexts.Metres((int)GameManagerRaceDrift.distanceCurrent);
    }
}
