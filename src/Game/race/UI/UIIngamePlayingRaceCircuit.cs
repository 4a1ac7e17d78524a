using Apexline.Engine.UI;

namespace Apexline.Game.Race;

/// <summary>The circuit race's playing panel: compact ranking, close-car arrows, lap times; the rewind button locked in the countdown.</summary>
public class UIIngamePlayingRaceCircuit : UIIngamePlayingBase
{
    public UIIngameRanking? uiRanking;
    public UICloseCarIndicators? uiCarIndicators;
    public UILapTimes? uiTiming;
    public Selectable? btnRewind;

    public override void PanelSetup() { }

    public override void UpdateUI()
    {
        uiRanking?.UpdateRanking(GameManagerRanked.carsSorted);
        uiCarIndicators?.UpdateIndicators(GameManagerBase.cars, GameManagerBase.target);
        uiTiming?.UpdateLapTimes();
    }

    public override void OnCountdown(bool countdownActive)
    {
        if (btnRewind != null) btnRewind.Interactable = !countdownActive;
    }
}
