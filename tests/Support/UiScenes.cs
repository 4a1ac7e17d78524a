using Apexline.Engine.UI;

namespace Apexline.TestSupport;

/// <summary>User-interface screens shared by tests and benchmarks: one with every widget, and a big icon grid.</summary>
public static class UiScenes
{
    /// <summary>The widgets of <see cref="WidgetScreen"/>, for tests to drive.</summary>
    public sealed class Widgets
    {
        public Canvas Canvas = null!;
        public Button Button = null!;
        public Toggle Toggle = null!;
        public Slider Slider = null!;
        public Dropdown Dropdown = null!;
        public InputField Input = null!;
        public ScrollView Scroll = null!;
        public ProgressBar Progress = null!;
        public Image Radial = null!, Sliced = null!;
        public Text Title = null!, Status = null!;
        public int Clicks;
    }

    /// <summary>A canvas on a 1280×720 screen at one pixel per unit, so canvas units are screen pixels.</summary>
    public static ScreenNode PixelCanvas(int sortOrder = 0)
    {
        Screen.SetSize(1280, 720);
        var root = ScreenBuilder.Canvas("Canvas " + sortOrder, sortOrder: sortOrder);
        root.Get<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        return root;
    }

    /// <summary>A checker texture (icons and pictures for tests).</summary>
    public static Texture Checker(int size, Color a, Color b, int cells = 4)
    {
        var t = new Texture(size, size) { Name = "checker" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.Pixels[y * size + x] = Color32.From(((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>
    /// A test screen with every widget: a title, buttons, a toggle, a slider, a drop-down, an input
    /// field, a progress bar, filled and sliced images, a raw image, an outlined text and a scroll
    /// view of icon buttons. A fixture of the tests, not a screen of the game.
    /// </summary>
    public static Widgets WidgetScreen(Theme? theme = null)
    {
        theme ??= Theme.Default;
        var w = new Widgets();
        var icon = Sprite.Whole(Checker(64, new Color(0.2f, 0.6f, 1f), new Color(0.9f, 0.9f, 1f)));
        var root = ScreenBuilder.Canvas("Widget Screen", theme);
        w.Canvas = root.Get<Canvas>();
        root.Image("Background", color: theme.Background, build: b => b.Fill())
            .Label("Title", "Every widget — ÅÄÖ ✓ 日本", theme.TitleSize, Alignment.MiddleCenter, build: t =>
            {
                t.Anchors(new(0, 0.9f), new(1, 1));
                w.Title = t.Get<Text>();
                w.Title.OutlineWidth = 2f;
                w.Title.OutlineColor = new Color(0.6f, 0.2f, 0f);
            })
            .Panel("Left", p => p.Anchors(new(0.02f, 0.04f), new(0.48f, 0.88f)).Vertical()
                .Button("Play", "Click me", () => w.Status.Content = "Clicked " + ++w.Clicks + " times", b => w.Button = b.Get<Button>())
                .Button("Disabled", "Disabled", build: b => b.Get<Button>().Interactable = false)
                .Toggle("Sound", "Sound on", true, on => w.Status.Content = on ? "Sound on" : "Sound off", build: t => w.Toggle = t.Get<Toggle>())
                .Slider("Volume", 0, 10, 7, v => w.Status.Content = "Volume " + v, wholeNumbers: true, build: s => w.Slider = s.Get<Slider>())
                .Dropdown("Quality", ["Low", "Medium", "High"], 1, i => w.Status.Content = "Quality " + i, build: d => w.Dropdown = d.Get<Dropdown>())
                .InputField("Name", "Driver", "Your name", 16, onSubmit: n => w.Status.Content = "Hello " + n, build: f => w.Input = f.Get<InputField>())
                .Progress("Loading", 0.65f, build: p => w.Progress = p.Get<ProgressBar>())
                .Label("Status", "Status: ready", theme.SmallSize, color: theme.TextDim, build: s => w.Status = s.Get<Text>()))
            .Panel("Right", p => p.Anchors(new(0.52f, 0.04f), new(0.98f, 0.88f))
                .Image("Radial", icon, build: i =>
                {
                    i.At(new(0, 1), 200, 200, 30, -30);
                    w.Radial = i.Get<Image>();
                    w.Radial.Type = ImageType.Filled;
                    w.Radial.FillMethod = FillMethod.Radial360;
                    w.Radial.FillAmount = 0.7f;
                })
                .Image("Sliced", theme.RoundedSprite, theme.Accent, i =>
                {
                    i.At(new(0, 1), 360, 120, 260, -30);
                    w.Sliced = i.Get<Image>();
                    w.Sliced.Type = ImageType.Sliced;
                    w.Sliced.PreserveAspect = false;
                })
                .RawImage("Raw", Checker(32, Color.Red, Color.Yellow, 8), build: r => r.At(new(0, 1), 120, 120, 650, -30))
                .Label("Wrapped", "A long label that wraps inside its box and is cut at the bottom when it runs out of room.", theme.SmallSize,
                    Alignment.UpperLeft, build: l => l.At(new(0, 1), 340, 90, 260, -170))
                .ScrollView("Icons", c => c.Grid(new(96, 96), 12, 5, 8).FitContent(vertical: true), build: s =>
                {
                    s.Anchors(new(0, 0), new(1, 0.62f), 24);
                    w.Scroll = s.Get<ScrollView>();
                    var content = s["Viewport/Content"];
                    for (int i = 0; i < 30; i++) content.IconButton("Icon " + i, icon, color: Color.FromHsv(i / 30f, 0.6f, 1f));
                }));
        return w;
    }

    /// <summary>A scroll view holding a columns × rows grid of icon buttons (the layout benchmark's screen).</summary>
    public static (Canvas Canvas, ScrollView Scroll, Transform Content) IconGrid(int columns = 20, int rows = 25)
    {
        var icon = Sprite.Whole(Checker(32, Color.White, Color.Grey));
        ScrollView? sv = null;
        Transform? content = null;
        var root = ScreenBuilder.Canvas("Icon Grid");
        root.ScrollView("Grid", c =>
        {
            c.Grid(new(80, 80), 8, columns, 8);
            content = c.Object.Transform;
            for (int i = 0; i < columns * rows; i++) c.IconButton("Icon " + i, icon);
        }, build: s => { s.Fill(40); sv = s.Get<ScrollView>(); });
        return (root.Get<Canvas>(), sv!, content!);
    }
}

/// <summary>Scripted pointer and keyboard for headless user-interface tests: each call installs one frame of input and runs it.</summary>
public sealed class UiInput(TestHost host)
{
    InputFrame frame = new();

    public Vector2 Mouse => frame.MousePosition;

    InputFrame Next()
    {
        frame = frame.Clone();
        return frame;
    }

    void Run(InputFrame f)
    {
        Input.BeginFrame(f);
        host.RunFrames(1);
    }

    public void MoveTo(Vector2 p)
    {
        var f = Next();
        f.MousePosition = p;
        Run(f);
    }

    public void Press(Vector2 p)
    {
        var f = Next();
        f.MousePosition = p;
        f.Down.Add(KeyCode.Mouse0);
        Run(f);
    }

    public void Release()
    {
        var f = Next();
        f.Down.Remove(KeyCode.Mouse0);
        Run(f);
    }

    public void Click(Vector2 p)
    {
        MoveTo(p);
        Press(p);
        Release();
    }

    /// <summary>Presses at from, moves to to in steps, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        MoveTo(from);
        Press(from);
        for (int i = 1; i <= steps; i++)
        {
            var f = Next();
            f.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            Run(f);
        }
        Release();
    }

    public void Scroll(Vector2 at, float notches)
    {
        var f = Next();
        f.MousePosition = at;
        f.Scroll = new Vector2(0, notches);
        Run(f);
    }

    public void Type(string text)
    {
        var f = Next();
        f.Text = text;
        Run(f);
    }

    /// <summary>Holds keys for one frame, then lets them go in the next.</summary>
    public void Keys(params KeyCode[] keys)
    {
        var f = Next();
        foreach (var k in keys) f.Down.Add(k);
        Run(f);
        var g = Next();
        foreach (var k in keys) g.Down.Remove(k);
        Run(g);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Run(Next());
    }
}
