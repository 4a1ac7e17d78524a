using Apexline.Engine.UI;

namespace Apexline.Game.Race;

/// <summary>At creation: stretches its rectangle over its parent (<see cref="resetPosition"/>) and hides itself (<see cref="disable"/>).</summary>
public class UIStartHelper : Component
{
    public bool resetPosition = true;
    public bool disable = true;

    protected override void OnCreated()
    {
        if (resetPosition && GetComponent<LayoutRect>() is { } r)
        {
            r.OffsetMin = Vector2.Zero;
            r.OffsetMax = Vector2.Zero;
        }
        SceneObject.SetActive(!disable);
    }
}
