using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>The start countdown sign: sprite t of <see cref="sprites"/> (0 the go sign, 1 to 3 the digits), shown on its parent object. Main thread.</summary>
public class UICountdown : Component
{
    public Image? img;
    public Sprite?[] sprites = [];
    public UIAnimationPlayer? anim;
    /// <summary>The number shown; −1 while hidden.</summary>
    public int current = -1;

    /// <summary>Shows sign t (scaling in with playAnim); nothing when t is shown already. A t without a sprite shows an empty sign.</summary>
    public void SetText(int t, bool playAnim)
    {
        if (t == current || img == null) return;
        var holder = img.Transform.Parent?.SceneObject ?? img.SceneObject;
        if (!holder.ActiveSelf) holder.SetActive(true);
        current = t;
        img.Sprite = t >= 0 && t < sprites.Length ? sprites[t] : null;
        if (playAnim && anim != null) anim.Play(UIAnimationPlayer.ScaleIn);
    }

    public void Hide()
    {
        current = -1;
        if (img != null) (img.Transform.Parent?.SceneObject ?? img.SceneObject).SetActive(false);
    }
}
