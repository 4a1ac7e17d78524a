namespace Apexline.Game.Core;

/// <summary>Stand-in: the rating prompt (so far only the count of returns to the main menu that may trigger it).</summary>
public sealed class UIRatingPopup : SceneSingleton<UIRatingPopup>
{
    public int triggers;

    /// <summary>Counts a return to the main menu.</summary>
    public void TriggerCheck() => triggers++;
}
