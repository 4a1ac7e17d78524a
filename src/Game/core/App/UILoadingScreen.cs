using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>
/// The loading screen of the application object: shown while a scene loads, its bar running towards
/// the target fill <see cref="f"/> at most 5 per real second and never back.
/// </summary>
public sealed class UILoadingScreen : Component
{
    /// <summary>Speed of the bar: fill per real second.</summary>
    public const float FillSpeed = 5f;

    /// <summary>The bar: a filled image.</summary>
    public Image? imgLoadingBar;
    public SceneObject[] enableOnLoad = [];

    /// <summary>The target fill, 0..1.</summary>
    public float f;

    public float Fill => imgLoadingBar?.FillAmount ?? 0f;

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void OnUpdate()
    {
        if (imgLoadingBar == null || f <= imgLoadingBar.FillAmount) return;
        // Real time: the bar runs while a scene change has set the time scale to 0.
        imgLoadingBar.FillAmount = MathF.Min(f, imgLoadingBar.FillAmount + FillSpeed * Time.UnscaledDeltaTime);
    }

    public void SetProgress(float p) => f = p;

    /// <summary>Shows or hides the screen with the objects that go with it; the bar starts again from empty.</summary>
    public void Toggle(bool b)
    {
        SceneObject.SetActive(b);
        if (imgLoadingBar != null) imgLoadingBar.FillAmount = 0f;
        f = 0f;
        foreach (var o in enableOnLoad)
            if (SceneObject.IsAlive(o)) o.SetActive(b);
    }
}
