namespace Apexline.Game.Race;

/// <summary>
/// Stand-in: the texture-offset animation of a renderer's material, so far only switched on and off
/// (<see cref="Component.Enabled"/>); the animation itself comes with the rendering support.
/// </summary>
public class MaterialAnimator : Component;
