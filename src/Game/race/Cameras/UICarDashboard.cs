namespace Apexline.Game.Race;

/// <summary>Stand-in: the in-car gauges of a car model (so far only shown and hidden); the gauges come with the dashboard.</summary>
public class UICarDashboard : Component
{
    /// <summary>Shows the gauges in the first-person view and hides them otherwise.</summary>
    public void Toggle(bool show) => SceneObject.SetActive(show);
}
