using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// The in-race display built in code ("Prefabs/Race/UIIngame"): the waiting panel (race, start list,
/// start button), the playing panel (pause button, countdown sign, car info; the mode panel and the
/// driving controls are placed into it at run time), the results panel's holder and buttons, the
/// pause panel, and empty replay and photo panels. Every panel starts hidden.
/// </summary>
public static class RaceDisplayScreen
{
    public const string Path = "Prefabs/Race/UIIngame";

    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Amber = new(1f, 0.75f, 0.15f);

    [Template(Path)]
    static SceneObject Build()
    {
        var theme = Theme.Default;
        var root = ScreenBuilder.CanvasTemplate("UIIngame", theme, sortOrder: 5);
        var ui = root.Object.AddComponent<UIIngame>();
        var pnls = new SceneObject?[7];
        Button? start = null, pause = null, resume = null, restart = null, menu = null;

        root.Group("Waiting", p =>
        {
            p.Fill();
            pnls[0] = p.Object;
            p.Panel("Race", r =>
            {
                r.At(new Vector2(0.5f, 1f), 1300, 170, 0, -110);
                r.Label("Track", "", 56f, Alignment.MiddleCenter, build: l => { l.Anchors(new Vector2(0, 0.5f), Vector2.One); ui.txtWaitTrack = l.Get<Text>(); });
                r.Label("Details", "", 34f, Alignment.MiddleCenter, theme.TextDim, l => { l.Anchors(Vector2.Zero, new Vector2(1, 0.5f)); ui.txtWaitDetails = l.Get<Text>(); });
            });
            p.ScrollView("StartList", c => ui.waitRanking = ListRows(c, false), build: s =>
            {
                s.At(new Vector2(0.5f, 0.5f), 1000, 600, 0, -20);
                ui.waitRanking!.scrollRect = s.Get<ScrollView>();
            });
            p.Group("Start", s =>
            {
                s.At(new Vector2(0.5f, 0f), 460, 96, 0, 90);
                ui.waitPanel = s.Object.AddComponent<UIIngamePanelWaiting>();
                s.Button("Button", "Start (Enter)", () => UIIngame.I?.waitPanel?.StartCountdown(), b => { b.Fill(); start = b.Get<Button>(); });
            });
        });
        root.Group("Playing", p =>
        {
            p.Fill();
            pnls[2] = p.Object;
            p.Group("Mode", m =>
            {
                m.Fill();
                ui.playing = m.Object.AddComponent<UIIngamePlaying>();
            });
            ui.carInfo = CarInfo(p);
            p.Button("Pause", "Pause (Esc)", UIPaused.PauseGame, b =>
            {
                b.At(new Vector2(0.5f, 1f), 260, 72, 0, -56);
                pause = b.Get<Button>();
            });
            p.Group("Countdown", c =>
            {
                c.Centered(560, 560, 0, 60);
                c.Image("Sign", RaceSprites.Countdown[3], Amber, s =>
                {
                    s.Fill();
                    var cd = c.Object.AddComponent<UICountdown>();
                    cd.img = s.Get<Image>();
                    cd.sprites = RaceSprites.Countdown;
                    cd.anim = s.Object.AddComponent<UIAnimationPlayer>();
                    ui.countdown = cd;
                });
                c.Object.SetActive(false);
            });
        });
        root.Group("Results", p =>
        {
            p.Fill();
            pnls[3] = p.Object;
            p.Image("Shade", color: Dim, build: s => s.Fill());
            p.Group("Mode", m =>
            {
                m.Fill();
                ui.gameOver = m.Object.AddComponent<UIGameOver>();
            });
            p.Group("Buttons", b =>
            {
                b.At(new Vector2(0.5f, 0f), 760, 90, 0, 70);
                b.Horizontal(spacing: 40, align: Alignment.MiddleCenter);
                b.Button("Restart", "Restart (Enter)", UIGameOverBase.Restart, x => restart = x.Get<Button>());
                b.Button("Menu", "Menu (Esc)", UIGameOverBase.LoadMainMenu, x => menu = x.Get<Button>());
            });
        });
        root.Group("Paused", p =>
        {
            p.Fill();
            pnls[4] = p.Object;
            p.Object.AddComponent<UIPaused>();
            p.Image("Shade", color: Dim, build: s => s.Fill());
            p.Panel("Menu", m =>
            {
                m.Centered(520, 560);
                m.Vertical(spacing: 24, padding: 40, align: Alignment.UpperCenter);
                m.Label("Title", "Paused", 64f, Alignment.MiddleCenter, build: l => l.Prefer(height: 90));
                m.Button("Continue", "Continue (Esc)", UIPaused.ContinueGame, b => { b.Prefer(width: 420, height: 72); resume = b.Get<Button>(); });
                m.Button("Restart", "Restart", UIPaused.Restart, b => b.Prefer(width: 420, height: 72));
                m.Button("Menu", "Menu", UIPaused.LoadMenu, b => b.Prefer(width: 420, height: 72));
                m.Button("Lights", "Lights", UIPaused.ToggleLights, b => b.Prefer(width: 420, height: 72));
            });
        });
        root.Group("Replay", p =>
        {
            p.Fill();
            pnls[5] = p.Object;
        });
        root.Group("PhotoMode", p =>
        {
            p.Fill();
            pnls[6] = p.Object;
        });
        ui.pnls = pnls;
        ui.disableDuringCountdown = [pause!];
        ui.escapeButtons = [resume, pause, menu];
        ui.enterButtons = [start, restart];
        foreach (var o in pnls) o?.SetActive(false);
        return root.Object;
    }

    // The dashboard at the bottom right, above the pedals: speed, unit, gear, the rev gauge and the assist signs.
    static UICarInfo CarInfo(ScreenNode p)
    {
        UICarInfo? made = null;
        p.Panel("CarInfo", c =>
        {
            c.At(new Vector2(1f, 0f), 420, 190, -40, 320);
            var info = made = c.Object.AddComponent<UICarInfo>();
            c.Label("Speed", "0", 96f, Alignment.MiddleRight, build: l => { l.At(new Vector2(0f, 1f), 230, 110, 10, -8); info.mSpeedText = l.Get<Text>(); });
            c.Label("Unit", "KMH", 30f, Alignment.MiddleLeft, p.Theme.TextDim, l => { l.At(new Vector2(0f, 1f), 100, 40, 252, -64); info.mSpeedUnitText = l.Get<Text>(); });
            c.Label("Gear", "N", 80f, Alignment.MiddleCenter, Amber, l => { l.At(new Vector2(1f, 1f), 80, 100, -16, -10); info.mGearText = l.Get<Text>(); });
            c.Group("Gauge", g =>
            {
                g.At(new Vector2(0.5f, 0f), 380, 22, 0, 62);
                info.imgRPMNormal = Bar(g, "Normal", new Color(1f, 1f, 1f, 0.25f), 0);
                info.imgRPMRed = Bar(g, "Red", new Color(0.9f, 0.1f, 0.1f, 0.6f), 1);
                info.imgRPMBar = Bar(g, "Rpm", Amber, 0, 0.45f);
            });
            c.Group("Assists", a =>
            {
                a.At(new Vector2(0.5f, 0f), 380, 40, 0, 24);
                a.Horizontal(spacing: 16, align: Alignment.MiddleCenter);
                info.mEspSign = Sign(a, "ESP");
                info.mAbsSign = Sign(a, "ABS");
                info.mAsrSign = Sign(a, "TCS");
            });
        });
        return made!;
    }

    // A horizontally filled image across the gauge (origin 1 fills from the right: the red zone).
    static Image Bar(ScreenNode g, string name, Color color, int origin, float inset = 0f)
    {
        Image? img = null;
        g.Image(name, color: color, build: b =>
        {
            b.Fill();
            b.Rect.OffsetMin = new Vector2(0, 22 * inset);
            b.Rect.OffsetMax = new Vector2(0, -22 * inset);
            img = b.Get<Image>();
            img.Type = ImageType.Filled;
            img.FillMethod = FillMethod.Horizontal;
            img.FillOrigin = origin;
            img.FillAmount = origin == 0 ? 0.6f : 0.4f;
        });
        return img!;
    }

    // An assist sign: a rounded tile whose text shows the assist; its colour carries the state.
    static Image Sign(ScreenNode a, string text)
    {
        Image? img = null;
        a.Panel(text, s =>
        {
            s.Prefer(width: 96, height: 36);
            img = s.Get<Image>();
            img.Color = new Color(1f, 1f, 1f, 0.35f);
            s.Label("Text", text, 24f, Alignment.MiddleCenter, new Color(0.05f, 0.05f, 0.07f), l => l.Fill());
        });
        return img!;
    }

    /// <summary>A row's highlight: an accent-coloured rounded back that shows only when highlighted (the resting sprite is transparent).</summary>
    public static UIHighlightComponentImage Highlight(ScreenNode row)
    {
        UIHighlightComponentImage? made = null;
        row.Image("Highlight", RaceSprites.Transparent, new Color(1f, 0.5f, 0.1f, 0.58f), h =>
        {
            h.Fill();
            var img = h.Get<Image>();
            img.Type = ImageType.Sliced;
            img.PreserveAspect = false;
            made = h.Object.AddComponent<UIHighlightComponentImage>();
            made.imgHighlight = [img];
            made.sprtHighlight = row.Theme.RoundedSprite;
        });
        return made!;
    }

    /// <summary>A column of a car list's rows: the text it shows, its share of the row's width and its title.</summary>
    public readonly record struct Column(string Name, UIListElement.TextOption Option, float X0, float X1, Alignment Align, string Title);

    /// <summary>The columns of the results' list (rank, driver, car, total time, fastest lap, places gained); the class colour sits between rank and driver.</summary>
    public static readonly Column[] TimedColumns =
    [
        new("Rank", UIListElement.TextOption.Rank, 0f, 0.08f, Alignment.MiddleRight, "Pos"),
        new("Driver", UIListElement.TextOption.PlayerName, 0.12f, 0.36f, Alignment.MiddleLeft, "Driver"),
        new("Car", UIListElement.TextOption.CarName, 0.37f, 0.62f, Alignment.MiddleLeft, "Car"),
        new("Total", UIListElement.TextOption.TimeTotal, 0.62f, 0.75f, Alignment.MiddleRight, "Total"),
        new("Fastest", UIListElement.TextOption.TimeFastest, 0.77f, 0.91f, Alignment.MiddleRight, "Fastest lap"),
        new("Gained", UIListElement.TextOption.RankDiff, 0.95f, 0.99f, Alignment.MiddleRight, "+/-"),
    ];

    /// <summary>The columns of the start list: rank, driver, car.</summary>
    public static readonly Column[] StartColumns =
    [
        new("Rank", UIListElement.TextOption.Rank, 0f, 0.08f, Alignment.MiddleRight, "Pos"),
        new("Driver", UIListElement.TextOption.PlayerName, 0.12f, 0.58f, Alignment.MiddleLeft, "Driver"),
        new("Car", UIListElement.TextOption.CarName, 0.6f, 0.98f, Alignment.MiddleLeft, "Car"),
    ];

    /// <summary>Where a list's rows begin and end inside its scroll view, canvas units from its left and right edges (viewport inset and row padding).</summary>
    public const float RowLeft = 14f, RowRight = 42f;

    /// <summary>
    /// A full car list in a scroll view's content: a column of rows copied from a template row (rank,
    /// class colour, driver, car, and with times the total time, fastest lap and places gained). Every
    /// cell keeps to one line, names of any length shrunk to fit.
    /// </summary>
    public static UIList ListRows(ScreenNode content, bool times)
    {
        content.Vertical(spacing: 6, padding: 6, align: Alignment.UpperCenter, fit: true);
        var list = content.Object.AddComponent<UIList>();
        content.Group("Row", r =>
        {
            r.Prefer(height: 56, flexWidth: 1);
            var row = r.Object.AddComponent<UIListElement>();
            var texts = new List<UIListElement.ElementPartText>();
            var imgs = new List<UIListElement.ElementPartImage>();
            var highlight = Highlight(r);
            imgs.Add(new UIListElement.ElementPartImage { img = highlight.imgHighlight[0], setTo = UIListElement.ImageOption.Highlight });
            r.Image("Class", color: Color.White, build: c =>
            {
                c.Anchors(new Vector2(0.095f, 0.2f), new Vector2(0.105f, 0.8f));
                imgs.Add(new UIListElement.ElementPartImage { img = c.Get<Image>(), setTo = UIListElement.ImageOption.CarClassColor });
            });
            if (times)
                r.Image("Gained", color: Amber, build: c =>
                {
                    // Up or down beside the places gained; nothing when unchanged.
                    c.Anchors(new Vector2(0.92f, 0.25f), new Vector2(0.95f, 0.75f));
                    c.Get<Image>().PreserveAspect = true;
                    imgs.Add(new UIListElement.ElementPartImage { img = c.Get<Image>(), setTo = UIListElement.ImageOption.RankDiff });
                });
            foreach (var col in times ? TimedColumns : StartColumns)
                r.Label(col.Name, "", 30f, col.Align, build: l =>
                {
                    l.Anchors(new Vector2(col.X0, 0), new Vector2(col.X1, 1));
                    RaceModePanels.Fit(l);
                    texts.Add(new UIListElement.ElementPartText { txt = l.Get<Text>(), setTo = col.Option });
                });
            row.txts = texts.ToArray();
            row.imgs = imgs.ToArray();
            list.templateRanking = row;
        });
        list.spUp = RaceSprites.ArrowUp;
        list.spDown = RaceSprites.ArrowDown;
        list.spSame = RaceSprites.Transparent;
        return list;
    }
}
