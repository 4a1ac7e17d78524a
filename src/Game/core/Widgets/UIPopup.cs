using System.Collections;
using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>A panel that shows itself for three seconds of game time each time it pops (lap times and their difference).</summary>
public sealed class UIPopup : Component
{
    public const float ShowSeconds = 3f;

    public Text? txtTime, txtTimeDiff, txtInfo;

    bool popped;

    // Hidden from the first frame on; a popup authored hidden and popped before its first frame stays up.
    protected override void OnStart()
    {
        if (!popped) SceneObject.SetActive(false);
    }

    /// <summary>Shows the popup; it hides 3 s after the first pop while shown (a second pop does not extend it).</summary>
    public void Pop()
    {
        popped = true;
        SceneObject.SetActive(true);
        StartRoutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        // Hiding stops every routine on the popup, later pops' included.
        SceneObject.SetActive(false);
    }
}
