using Apexline.Engine.UI;

namespace StrataUtils.Runtime;

/// <summary>Copies user-interface templates into place: every list, grid and feed makes its rows this way.</summary>
public static class UI
{
    /// <summary>
    /// A switched-on copy of a template under a parent with the template's local scale; with
    /// resetPosition its rectangle's offsets to its anchors become zero, so it fills its anchored area.
    /// </summary>
    public static SceneObject InstantiateUIPrefab(SceneObject template, Transform? parent, bool resetPosition)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = SceneObject.Instantiate(template, parent);
        copy.SetActive(true);
        copy.Transform.SetParent(parent, true);
        copy.Transform.LocalScale = template.Transform.LocalScale;
        if (resetPosition && copy.GetComponent<LayoutRect>() is { } r) FillAnchors(r);
        return copy;
    }

    /// <summary>Zeroes a rectangle's offsets to its anchors, so it fills the area they span.</summary>
    public static void FillAnchors(LayoutRect r)
    {
        r.OffsetMin = Vector2.Zero;
        r.OffsetMax = Vector2.Zero;
    }

    /// <summary>A copy beside the template, under the template's own parent.</summary>
    public static SceneObject InstantiateUIPrefab(SceneObject template, bool resetPosition) =>
        InstantiateUIPrefab(template, template.Transform.Parent, resetPosition);

    /// <summary>As <see cref="InstantiateUIPrefab(SceneObject, Transform?, bool)"/>, returning a component of the copy.</summary>
    public static T? InstantiateUIPrefab<T>(SceneObject template, Transform? parent, bool resetPosition) where T : class =>
        InstantiateUIPrefab(template, parent, resetPosition).GetComponent<T>();

    public static T? InstantiateUIPrefab<T>(SceneObject template, bool resetPosition) where T : class =>
        InstantiateUIPrefab(template, resetPosition).GetComponent<T>();
}

/// <summary>Index stepping for carousels and screen-rectangle arithmetic.</summary>
public static class Misc
{
    /// <summary>Corner scratch of the non-allocating screen rectangle, made once.</summary>
    public static readonly Vector3[] cor = new Vector3[4];

    /// <summary>start + 1, or 0 when that exceeds max.</summary>
    public static int IncrementLoop(int start, int max) => start + 1 > max ? 0 : start + 1;

    /// <summary>current + change over 0..max: a step below 0 wraps once (by max + 1), a step past max wraps modulo max + 1.</summary>
    public static int IndexLoop(int current, int change, int max)
    {
        int c = current + change;
        if (change <= 0 && c < 0) return c + max + 1;
        if (change > 0 && c > max) return c % (max + 1);
        return c;
    }

    /// <summary>Whether the point lies strictly inside the rectangle (a point on an edge is outside).</summary>
    public static bool Contains(Vector2 point, Rect rect) =>
        rect.X < point.X && point.X < rect.X + rect.Width && rect.Y < point.Y && point.Y < rect.Y + rect.Height;

    /// <summary>The element's rectangle on screen: its lower-left corner and the spans to the upper-right and upper-left corners.</summary>
    public static Rect GetScreenRectFromRectTransform(LayoutRect rT)
    {
        var corners = new Vector3[4];
        rT.GetWorldCorners(corners);
        return FromCorners(corners);
    }

    /// <summary>As <see cref="GetScreenRectFromRectTransform"/> without allocating (each frame).</summary>
    public static void GetScreenRectFromRectTransformNonAlloc(LayoutRect rT, ref Rect rect)
    {
        rT.GetWorldCorners(cor);
        rect = FromCorners(cor);
    }

    // Corners: lower-left, upper-left, upper-right, lower-right.
    static Rect FromCorners(Vector3[] c) => new(c[0].X, c[0].Y, c[2].X - c[0].X, c[1].Y - c[0].Y);
}

/// <summary>A panel's start-up switch: when created it fills its anchored area (unless told not to) and hides itself (unless told not to).</summary>
public sealed class UIStartHelper : Component
{
    public bool resetPosition = true;
    public bool disable = true;

    protected override void OnCreated()
    {
        if (resetPosition && GetComponent<LayoutRect>() is { } r) UI.FillAnchors(r);
        SceneObject.SetActive(!disable);
    }
}

/// <summary>Moves an image's fill smoothly to a target (0..1) in game time.</summary>
public sealed class UIImageSmoothFill : Component
{
    /// <summary>Fill per second.</summary>
    public float speed = 5f;
    public float target;
    public Image? img;

    public void SetTarget(float t) => target = Mathx.Clamp01(t);

    public float GetTarget() => target;

    protected override void OnUpdate()
    {
        if (img == null || img.FillAmount == target) return;
        img.FillAmount = Mathx.MoveTowards(img.FillAmount, target, speed * Time.DeltaTime);
    }
}
