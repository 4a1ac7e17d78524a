using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>Stand-in: the car icon renderer, so far as the car catalog asks it: no icons are rendered yet.</summary>
public sealed class CarIconGenerator : SceneSingleton<CarIconGenerator>
{
    /// <summary>The icon of car i; none until car icons are rendered.</summary>
    public static Sprite? GetCarIcon(int i) => null;
}
