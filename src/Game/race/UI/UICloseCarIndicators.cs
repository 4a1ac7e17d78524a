namespace Apexline.Game.Race;

/// <summary>Stand-in: the arrows to the cars close behind (they come with the track dressing; none is placed).</summary>
public class UICloseCarIndicators : Component
{
    public void AddCar() { }

    public void UpdateIndicators(List<CarContainer> cars, int target) { }
}
