using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.TestSupport;

/// <summary>Screens of the shared interface widgets for tests and benchmarks: tabs, a popup, the message feed and a swatch grid in a scroll view.</summary>
public static class CoreScreens
{
    /// <summary>A grid of named colour swatches; the stored selection is <see cref="stored"/>.</summary>
    public sealed class SwatchGrid : UIGridLayout
    {
        public Color[] colors = [];
        public int stored = -1;
        public int clicks;

        public override int GetAmount() => colors.Length;

        public override void SetupElement(UIGridLayoutElement e, int i)
        {
            e.Setup(colors[i], i);
            if (e.txtText != null) e.txtText.Content = "Colour " + (i + 1);
        }

        public override int GetPlayerSettingIndex() => stored;

        public override void SelectedElement(UIGridLayoutElement e)
        {
            clicks++;
            base.SelectedElement(e);
        }
    }

    /// <summary>n colours round the hue circle.</summary>
    public static Color[] Rainbow(int n) => Enumerable.Range(0, n).Select(i => Color.FromHsv(i / (float)n, 0.75f, 0.95f)).ToArray();

    /// <summary>
    /// A scroll view of colour swatches, columns wide (1: a list with names), built and shown: the
    /// cell template (an outline, an icon, a name and a button) is the content's first child.
    /// </summary>
    public static SwatchGrid Grid(ScreenNode parent, string name, int count, int columns, Vector2 cell, int stored = -1, Action<ScreenNode>? place = null)
    {
        SwatchGrid? grid = null;
        var theme = parent.Theme;
        parent.ScrollView(name, content =>
        {
            content.Grid(cell, 10, columns, 8);
            content.Panel("Cell", c => BuildCell(c, cell, theme), theme.Control);
        }, build: s =>
        {
            place?.Invoke(s);
            var content = s["Viewport/Content"];
            s.Object.SetActive(false); // the grid builds its cells when it comes alive, so wire it first
            grid = s.Object.AddComponent<SwatchGrid>();
            grid.prefab = content["Cell"].Object;
            grid.colors = Rainbow(count);
            grid.stored = stored;
            grid.scrollRect = s.Get<ScrollView>();
            grid.grd = content.Get<GridLayoutGroup>();
            s.Object.SetActive(true);
        });
        return grid!;
    }

    static void BuildCell(ScreenNode c, Vector2 cell, Theme theme)
    {
        c.Rect.SizeDelta = cell;
        var button = c.Object.AddComponent<Button>();
        button.Colors = theme.States;
        button.TargetVisual = c.Get<Image>();
        var e = c.Object.AddComponent<UIGridLayoutElement>();
        c.Image("Outline", theme.RoundedSprite, theme.Accent, o =>
        {
            o.Fill(-5);
            var img = o.Get<Image>();
            img.Type = ImageType.Sliced;
            img.FillCenter = false;
            img.PreserveAspect = false;
            img.AcceptsPointer = false;
            e.imgOutline = img;
        });
        float icon = MathF.Min(cell.X, cell.Y) - 20f;
        bool named = cell.X > cell.Y * 2f;
        c.Image("Icon", theme.RoundedSprite, build: i =>
        {
            if (named) i.At(new Vector2(0f, 0.5f), icon, icon, 10f);
            else i.Fill(10f);
            var img = i.Get<Image>();
            img.Type = ImageType.Sliced;
            img.PreserveAspect = false;
            img.AcceptsPointer = false;
            e.imgIcon = img;
        });
        if (named)
            c.Label("Name", "", theme.FontSize, build: l =>
            {
                l.Fill();
                l.Rect.OffsetMin = new Vector2(icon + 30f, 0f);
                e.txtText = l.Get<Text>();
            });
    }

    /// <summary>Tabs with a row of buttons (each with an outline bar) over the pages; a button shows its page.</summary>
    public static UITabs Tabs(ScreenNode parent, string name, string[] titles, Action<ScreenNode, int>? page = null, Action<ScreenNode>? place = null)
    {
        UITabs? tabs = null;
        var theme = parent.Theme;
        parent.Panel(name, p =>
        {
            place?.Invoke(p);
            tabs = p.Object.AddComponent<UITabs>();
            var pages = new SceneObject[titles.Length];
            var outlines = new SceneObject[titles.Length];
            p.Group("Header", h =>
            {
                h.Anchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
                h.Rect.Pivot = new Vector2(0.5f, 1f);
                h.Rect.SizeDelta = new Vector2(0f, theme.ControlHeight + 2f * theme.Padding);
                h.Rect.AnchoredPosition = Vector2.Zero;
                h.Horizontal();
                for (int i = 0; i < titles.Length; i++)
                {
                    int index = i;
                    h.Button("Tab " + i, titles[i], () => tabs!.SetTab(index), b =>
                    {
                        b.Prefer(flexWidth: 1f);
                        b.Image("Outline", color: theme.Accent, build: o =>
                        {
                            o.Anchors(new Vector2(0.1f, 0f), new Vector2(0.9f, 0f));
                            o.Rect.SizeDelta = new Vector2(o.Rect.SizeDelta.X, 6f);
                            o.Rect.AnchoredPosition = new Vector2(0f, -6f);
                            o.Get<Image>().AcceptsPointer = false;
                            outlines[index] = o.Object;
                        });
                    });
                }
            });
            for (int i = 0; i < titles.Length; i++)
            {
                int index = i;
                p.Group("Page " + i, g =>
                {
                    g.Fill(theme.Padding);
                    g.Rect.OffsetMax = new Vector2(-theme.Padding, -(theme.ControlHeight + 3f * theme.Padding));
                    if (page != null) page(g, index);
                    else g.Label("Title", titles[index], theme.TitleSize, Alignment.MiddleCenter, build: l => l.Fill());
                    pages[index] = g.Object;
                });
            }
            tabs.tabs = pages;
            tabs.tabSelectorOutlines = outlines;
        });
        return tabs!;
    }

    /// <summary>A lap-time popup: the time, its difference and what it is compared with.</summary>
    public static UIPopup Popup(ScreenNode parent, string name, Action<ScreenNode>? place = null)
    {
        UIPopup? popup = null;
        var theme = parent.Theme;
        parent.Panel(name, p =>
        {
            place?.Invoke(p);
            popup = p.Object.AddComponent<UIPopup>();
            p.Vertical(align: Alignment.MiddleCenter)
                .Label("Info", "", theme.SmallSize, Alignment.MiddleCenter, theme.TextDim, l => popup.txtInfo = l.Get<Text>())
                .Label("Time", "", theme.TitleSize, Alignment.MiddleCenter, build: l => popup.txtTime = l.Get<Text>())
                .Label("Diff", "", theme.FontSize, Alignment.MiddleCenter, build: l => popup.txtTimeDiff = l.Get<Text>());
        }, new Color(0.1f, 0.11f, 0.14f, 0.92f));
        return popup!;
    }

    /// <summary>The widgets of <see cref="Showcase"/>.</summary>
    public sealed class Widgets
    {
        public Canvas Canvas = null!;
        public UITabs Tabs = null!;
        public UIPopup Popup = null!;
        public UIPopupPanel Messages = null!;
        public SwatchGrid Grid = null!;
    }

    /// <summary>
    /// A garage-like test screen: tabs on the left, a list of 30 swatches in a scroll view in the
    /// middle, a lap-time popup on the right, and the popup panel's messages over the top.
    /// </summary>
    public static Widgets Showcase(Theme? theme = null)
    {
        theme ??= Theme.Default;
        var w = new Widgets();
        var root = ScreenBuilder.Canvas("Showcase", theme);
        w.Canvas = root.Get<Canvas>();
        root.Image("Background", color: theme.Background, build: b => b.Fill());
        w.Tabs = Tabs(root, "Tabs", ["Paint", "Wheels", "Stats"], (page, i) => page.Vertical()
                .Label("Title", i switch { 0 => "Paint job", 1 => "Rims and tyres", _ => "Car statistics" }, theme.TitleSize)
                .Label("Line", i == 0 ? "Pick a colour from the list" : "Nothing to change here yet", theme.SmallSize, color: theme.TextDim),
            p => p.Anchors(new Vector2(0.02f, 0.04f), new Vector2(0.4f, 0.7f)));
        w.Grid = Grid(root, "Swatches", 30, 1, new Vector2(520f, 90f), stored: 12,
            place: s => s.Anchors(new Vector2(0.42f, 0.04f), new Vector2(0.74f, 0.7f)));
        w.Popup = Popup(root, "LapPopup", p => p.Anchors(new Vector2(0.76f, 0.42f), new Vector2(0.98f, 0.7f)));
        w.Messages = UIPopupPanel.Build(root.Object.Transform, theme: theme);
        return w;
    }
}
