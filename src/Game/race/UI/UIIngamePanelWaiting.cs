namespace Apexline.Game.Race;

/// <summary>The waiting panel: its start button starts the countdown and hides the button's holder.</summary>
public class UIIngamePanelWaiting : Component
{
    public void StartCountdown()
    {
        GameManagerBase.I?.StartCountdown();
        SceneObject.SetActive(false);
    }
}
