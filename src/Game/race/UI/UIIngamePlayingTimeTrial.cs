/*
 * Splits the panel's work in two: PanelSetup writes the target times when called, while the base
 * class's OnUpdate calls UpdateUI to refresh the running lap times.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>The time trial's playing panel: the three target times and the lap times.</summary>
public class UIIngamePlayingTimeTrial : UIIngamePlayingBase
{
    public Text? txtRank1st, txtRank2nd, txtRank3rd;
    public UILapTimes? uiTiming;

    /// <summary>
    /// The times are copied as text here and not refreshed by UpdateUI, so they must be set before
    /// this call.
    /// </summary>
    public override void PanelSetup()
    {
        if (txtRank1st != null) txtRank1st.Content = Utils.FormatTime(GameManagerRaceTimeTrial.timeRank1st);
        if (txtRank2nd != null) txtRank2nd.Content = Utils.FormatTime(GameManagerRaceTimeTrial.timeRank2nd);
        if (txtRank3rd != null) txtRank3rd.Content = Utils.FormatTime(GameManagerRaceTimeTrial.timeRank3rd);
    }

    public override void UpdateUI() => uiTiming?.UpdateLapTimes();
}
