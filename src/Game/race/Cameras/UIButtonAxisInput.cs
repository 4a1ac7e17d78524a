using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>A pair of held buttons as an axis: −1 while the negative one is held (it wins when both are), +1 for the positive one, else 0. Main thread.</summary>
public class UIButtonAxisInput : Component
{
    public UIButtonIsPressed? btnNegative, btnPositive;
    public float input;

    /// <summary>Shows or hides the button pair.</summary>
    public void SetEnabled(bool enable) => SceneObject.SetActive(enable);

    protected override void OnUpdate() =>
        input = btnNegative is { pressed: true } ? -1f : btnPositive is { pressed: true } ? 1f : 0f;
}
