using Apexline.Engine.UI;
using StrataUtils.Runtime;

namespace Apexline.Game.Core;

/// <summary>
/// Base of every selectable grid or list of icons or colours: one cell per item copied from a cell
/// template, a selection outline on the selected cell, and scrolling of a one-column or one-row grid
/// to a cell. A subclass supplies the number of items, their pictures, the stored selection and what
/// selecting does. The cells are built when the grid is created, so set its fields before it goes live.
/// </summary>
public class UIGridLayout : Component
{
    /// <summary>The cell template under the grid's content, holding a <see cref="UIGridLayoutElement"/>; off except while building.</summary>
    public SceneObject? prefab;
    /// <summary>The index last selected.</summary>
    public int selectedIndex;
    /// <summary>The cells in item order.</summary>
    public UIGridLayoutElement[] elements = [];
    /// <summary>The scroll view holding the grid.</summary>
    public ScrollView? scrollRect;
    /// <summary>The layout group arranging the cells.</summary>
    public GridLayoutGroup? grd;

    public virtual int GetAmount()
    {
        Utils.CustomDebugLogError("Missing implementation", SceneObject);
        return 0;
    }

    public virtual Sprite? GetSprite(int i)
    {
        Utils.CustomDebugLogError("Missing implementation", SceneObject);
        return null;
    }

    public virtual void SetupElement(UIGridLayoutElement e, int i) => e.Setup(GetSprite(i), i);

    public virtual int GetSelectedIndex() => selectedIndex;

    /// <summary>A click on a cell.</summary>
    public virtual void SelectedElement(UIGridLayoutElement e)
    {
        selectedIndex = e.index;
        UpdateSelectedOutline(e.index);
    }

    public virtual void SelectedElement(int i)
    {
        selectedIndex = i;
        UpdateSelectedOutline(i);
    }

    /// <summary>The index the stored setting selects.</summary>
    public virtual int GetPlayerSettingIndex()
    {
        Utils.CustomDebugLogError("Missing implementation", SceneObject);
        return 0;
    }

    /// <summary>Builds the cells again, keeping each copy's offsets; the outline is the caller's business.</summary>
    public virtual void SetupGrid()
    {
        if (prefab == null) return;
        DestroyCells();
        elements = new UIGridLayoutElement[GetAmount()];
        prefab.SetActive(true);
        for (int i = 0; i < elements.Length; i++) elements[i] = MakeCell(false, i);
        prefab.SetActive(false);
    }

    protected override void OnCreated()
    {
        SetupGrid();
        UpdateSelectedOutline(GetPlayerSettingIndex());
    }

    /// <summary>Shows the outline on the cell of index e only (none for an index no cell has).</summary>
    public virtual void UpdateSelectedOutline(int e)
    {
        foreach (var cell in elements) cell.SetOutline(cell.index == e);
    }

    /// <summary>Builds the cells again filling their anchored areas, then shows the stored selection. The base ignores scrollToTop.</summary>
    public virtual void ReloadUI(bool scrollToTop)
    {
        if (prefab == null) return;
        DestroyCells();
        elements = new UIGridLayoutElement[GetAmount()];
        for (int i = 0; i < elements.Length; i++) elements[i] = MakeCell(true, i);
        prefab.SetActive(false);
        UpdateSelectedOutline(GetPlayerSettingIndex());
    }

    void DestroyCells()
    {
        foreach (var cell in elements)
            if (Component.IsAlive(cell)) SceneObject.Destroy(cell.SceneObject);
    }

    UIGridLayoutElement MakeCell(bool resetPosition, int i)
    {
        var cell = UI.InstantiateUIPrefab<UIGridLayoutElement>(prefab!, resetPosition)
            ?? throw new InvalidOperationException(prefab!.Name + " has no " + nameof(UIGridLayoutElement));
        // A click on the cell selects it (a copy's listeners cannot be bound in the template).
        cell.GetComponent<Button>()?.Clicked.Add(() => SelectedElement(cell));
        SetupElement(cell, i);
        return cell;
    }

    /// <summary>Moves the content of a one-column (or one-row) grid so that cell target comes into view; other grids do not move.</summary>
    public void ScrollToTarget(int target)
    {
        if (target < 0 || target >= elements.Length || scrollRect?.Content == null || grd == null) return;
        Canvas.ForceUpdateCanvases();
        var content = scrollRect.Content;
        var lp = content.Transform.LocalPosition;
        var view = scrollRect.Viewport.Transform.LocalPosition;
        var cell = elements[target].Transform.LocalPosition;
        var half = content.SizeDelta * 0.5f;
        if (grd.Constraint == GridConstraint.FixedColumnCount && grd.ConstraintCount == 1)
            content.Transform.LocalPosition = new Vector3(lp.X, ClampUpperFirst(-(view.Y + cell.Y), -half.Y, half.Y), 0f);
        else if (grd.Constraint == GridConstraint.FixedRowCount && grd.ConstraintCount == 1)
            content.Transform.LocalPosition = new Vector3(ClampUpperFirst(-(view.X + cell.X), -half.X, half.X), lp.Y, 0f);
    }

    // The upper bound first, so the lower one wins when they cross (a negative content size).
    static float ClampUpperFirst(float v, float min, float max) => MathF.Max(MathF.Min(v, max), min);
}

/// <summary>One cell of a grid: a selection outline, an icon and two texts.</summary>
public class UIGridLayoutElement : Component
{
    /// <summary>Enabled exactly when the cell is shown as selected.</summary>
    public Image? imgOutline;
    public Image? imgIcon;
    public Text? txtText, txtText2;
    /// <summary>The item the cell shows.</summary>
    public int index;

    public virtual void Setup(int i)
    {
        index = i;
        SetOutline(false);
    }

    public virtual void SetOutline(bool b)
    {
        if (imgOutline != null) imgOutline.Enabled = b;
    }

    public void Setup(Sprite? s, int i)
    {
        Setup(i);
        if (imgIcon != null) imgIcon.Sprite = s;
    }

    public void Setup(Color c, int i)
    {
        Setup(i);
        if (imgIcon != null) imgIcon.Color = c;
    }

    /// <summary>Shows or hides the cell (cells of locked items are hidden this way).</summary>
    public void Toggle(bool enable) => SceneObject.SetActive(enable);
}

/// <summary>A cell of a saved colour: the slot it shows (−1 for none).</summary>
public class UIGridLayoutElementCustomColor : UIGridLayoutElement
{
    public int savedIndex = -1;
}

/// <summary>Sets a grid's column count from the width available, on the first frame.</summary>
public sealed class UIGridLayoutGroupCalcFixedCount : Component
{
    public GridLayoutGroup? grid;
    /// <summary>The rectangle whose width is available.</summary>
    public LayoutRect? rT;

    protected override void OnStart()
    {
        if (grid == null || rT == null) return;
        grid.ConstraintCount = Columns(rT.Rect.Width, grid.Padding, grid.CellSize.X, grid.Spacing.X);
    }

    /// <summary>floor((width − left padding + right padding) ÷ (cell + spacing)), at least 1; the right padding counts as room, as the screens are laid out for it.</summary>
    public static int Columns(float width, Padding padding, float cell, float spacing)
    {
        float n = MathF.Floor((width - padding.Left + padding.Right) / (cell + spacing));
        return float.IsFinite(n) && n >= 1f ? (int)MathF.Min(n, int.MaxValue) : 1;
    }
}
