using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Game.Garage;

/// <summary>Customisation data shared by every car: the ride-height range.</summary>
public sealed class Customization : AssetSingleton<Customization>
{
    /// <summary>A customisation ride-height value is divided by this to give metres.</summary>
    public static float suspensionFactor = 50f;

    static readonly bool ResetRegistered = GameRun.OnReset(static () => suspensionFactor = 50f);

    /// <summary>Lowest and highest ride height in metres.</summary>
    public FloatVector2 suspensionRange = new(-0.1f, 0.05f);

    public override void Init() { }
}
