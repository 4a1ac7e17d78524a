namespace Apexline.Game.Vehicle;

/// <summary>
/// Stand-in: applies the player's saved on-screen layout to a driving scheme panel. Saved layouts come with the
/// control layout editor; until then every panel keeps the layout it was built with.
/// </summary>
public class UIControlCustomizationLoader : Component
{
    public void ReloadLayout() { }
}
