namespace Apexline.Game.Race;

/// <summary>The drag race's playing panel: the same three displays as the circuit race.</summary>
public class UIIngamePlayingDrag : UIIngamePlayingBase
{
    public UIIngameRanking? uiRanking;
    public UICloseCarIndicators? uiCarIndicators;
    public UILapTimes? uiTiming;

    public override void PanelSetup() { }

    public override void UpdateUI()
    {
        uiRanking?.UpdateRanking(GameManagerRanked.carsSorted);
        uiCarIndicators?.UpdateIndicators(GameManagerBase.cars, GameManagerBase.target);
        uiTiming?.UpdateLapTimes();
    }
}
