using Apexline.Engine.UI;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The driving controls of a race ("Prefabs/UI/PlayerControls"): the hub with its four scheme panels
/// (controller, on-screen buttons, tilt, steering wheel, in the order of the Controls setting), the
/// pedals at the bottom right, steering at the bottom left, the manual shift buttons over the
/// throttle, the camera and reset buttons at the top right, and in each touch panel the invisible
/// swipe area that turns the chase view.
/// </summary>
public static class PlayerControlsScreen
{
    public const string Path = "Prefabs/UI/PlayerControls";

    static readonly Color Fill = new(0f, 0f, 0f, 0.4f);
    static readonly Color Glyph = new(1f, 1f, 1f, 0.85f);

    [Template(Path)]
    static SceneObject Build()
    {
        var theme = Theme.Default;
        var root = ScreenBuilder.CanvasTemplate("PlayerControls", theme, sortOrder: 10);
        var hub = root.Object.AddComponent<UIPlayerControls>();
        hub.crvSteering = UIPlayerControls.DefaultSteeringCurve();
        var panels = new SceneObject[4];
        UIControlsController? controller = null;

        root.Group("Controller", p =>
        {
            p.Fill();
            controller = Scheme<UIControlsController>(p);
            panels[UIPlayerControls.SchemeController] = p.Object;
        });
        root.Group("Buttons", p =>
        {
            p.Fill();
            var s = Scheme<UIControlsSteeringButtons>(p);
            Pedals(p, s);
            s.btnSteerLeft = Held(p, "SteerLeft", new Vector2(0, 0), 240, 240, 60, 60, DrivingControlSprites.Arrow, 180f);
            s.btnSteerRight = Held(p, "SteerRight", new Vector2(0, 0), 240, 240, 330, 60, DrivingControlSprites.Arrow, 0f);
            CamRotation(p);
            panels[UIPlayerControls.SchemeButtons] = p.Object;
        });
        root.Group("Tilt", p =>
        {
            p.Fill();
            Pedals(p, Scheme<UIControlsSteeringTilt>(p));
            CamRotation(p);
            panels[UIPlayerControls.SchemeTilt] = p.Object;
        });
        root.Group("Wheel", p =>
        {
            p.Fill();
            var s = Scheme<UIControlsSteeringWheel>(p);
            Pedals(p, s);
            p.Group("SteeringWheel", w =>
            {
                w.At(new Vector2(0, 0), 440, 440, 50, 40);
                s.wheel = w.Object.AddComponent<UISteeringWheel>();
                w.Image("Picture", DrivingControlSprites.Wheel, Glyph, i =>
                {
                    i.Fill();
                    i.Get<Image>().AcceptsPointer = false;
                    s.wheel.wheel = i.Rect;
                });
            });
            CamRotation(p);
            panels[UIPlayerControls.SchemeWheel] = p.Object;
        });
        hub.pnlsControls = panels;

        var shiftUp = Clicked(root, "ShiftUp", new Vector2(1, 0), 150, 120, -90, 570, DrivingControlSprites.Chevron, 0f, hub.ShiftUp);
        var shiftDown = Clicked(root, "ShiftDown", new Vector2(1, 0), 150, 120, -90, 430, DrivingControlSprites.Chevron, 180f, hub.ShiftDown);
        hub.goManualShift = [shiftUp.Object, shiftDown.Object];
        var cam = Labelled(root, "Camera", new Vector2(1, 1), 150, 110, -60, -60, "CAM", null);
        // A tap cycles the view, a hold looks back.
        var camControl = cam.Object.AddComponent<UIControlsCam>();
        camControl.uc = hub;
        cam.Get<Button>().Clicked.Add(camControl.OnClick);
        var reset = Labelled(root, "Reset", new Vector2(1, 1), 150, 110, -230, -60, "RESET", hub.ResetCar);
        controller!.btnCam = cam.Get<Button>();
        controller.btnReset = reset.Get<Button>();
        return root.Object;
    }

    /// <summary>Degrees of chase-view turn per pixel dragged across the swipe area.</summary>
    public const float CamSwipeSensitivity = 0.3f;

    // The invisible swipe area in the middle of the screen that turns the chase view; the layout
    // editor shows its background and caption.
    static void CamRotation(ScreenNode panel)
    {
        panel.Image("CamRotation", panel.Theme.RoundedSprite, Fill, a =>
        {
            a.At(new Vector2(0.5f, 0.5f), 900, 520, 0, 40);
            var area = a.Object.AddComponent<UIControlsCamRotation>();
            area.inputRect = a.Rect;
            area.swipeSensitivity = CamSwipeSensitivity;
            area.imgCustomizationBackGround = a.Get<Image>();
            area.imgCustomizationBackGround.Enabled = false;
            a.Label("Text", "CAMERA", panel.Theme.SmallSize, Alignment.MiddleCenter, Glyph, t =>
            {
                t.Fill();
                area.goCustomizationText = t.Object;
                t.Object.SetActive(false);
            });
        });
    }

    static T Scheme<T>(ScreenNode panel) where T : UIControls, new()
    {
        panel.Object.AddComponent<UIControlCustomizationLoader>();
        return panel.Object.AddComponent<T>();
    }

    static void Pedals(ScreenNode panel, UIControls s)
    {
        s.btnGas = Held(panel, "Gas", new Vector2(1, 0), 190, 330, -70, 60, DrivingControlSprites.Pedal, 0f);
        s.btnBrake = Held(panel, "Brake", new Vector2(1, 0), 230, 230, -290, 60, DrivingControlSprites.Pedal, 0f);
        s.btnHandbrake = Labelled(panel, "Handbrake", new Vector2(1, 0), 230, 130, -290, 320, "HANDBRAKE", null, held: true).Object;
    }

    // A button held by touch: its pointer events hold the request, its ramp follows the touches.
    static SceneObject Held(ScreenNode parent, string name, Vector2 anchor, float w, float h, float x, float y, Sprite glyph, float turn)
    {
        SceneObject? o = null;
        parent.Image(name, parent.Theme.RoundedSprite, Fill, b =>
        {
            Place(b, anchor, w, h, x, y);
            b.Object.AddComponent<PointerEventTrigger>();
            b.Object.AddComponent<UIButton>();
            Glyphs(b, glyph, turn);
            o = b.Object;
        });
        return o!;
    }

    static ScreenNode Clicked(ScreenNode parent, string name, Vector2 anchor, float w, float h, float x, float y, Sprite glyph, float turn, Action onClick)
    {
        var b = Tapped(parent, name, onClick);
        Place(b, anchor, w, h, x, y);
        Glyphs(b, glyph, turn);
        return b;
    }

    static ScreenNode Labelled(ScreenNode parent, string name, Vector2 anchor, float w, float h, float x, float y, string label, Action? onClick, bool held = false)
    {
        ScreenNode n;
        if (held)
        {
            ScreenNode? node = null;
            parent.Image(name, parent.Theme.RoundedSprite, Fill, b =>
            {
                b.Object.AddComponent<PointerEventTrigger>();
                b.Object.AddComponent<UIButton>();
                node = b;
            });
            n = node!;
        }
        else n = Tapped(parent, name, onClick);
        Place(n, anchor, w, h, x, y);
        n.Label("Text", label, parent.Theme.SmallSize, Alignment.MiddleCenter, Glyph, t => t.Fill());
        return n;
    }

    // A plain button on the controls' translucent fill.
    static ScreenNode Tapped(ScreenNode parent, string name, Action? onClick)
    {
        ScreenNode? node = null;
        parent.Image(name, parent.Theme.RoundedSprite, Fill, b =>
        {
            var button = b.Object.AddComponent<Button>();
            button.Colors = parent.Theme.States;
            button.TargetVisual = b.Get<Image>();
            if (onClick != null) button.Clicked.Add(onClick);
            node = b;
        });
        return node!;
    }

    static void Place(ScreenNode b, Vector2 anchor, float w, float h, float x, float y)
    {
        b.At(anchor, w, h, x, y);
        var img = b.Get<Image>();
        img.Type = ImageType.Sliced;
        img.PreserveAspect = false;
    }

    static void Glyphs(ScreenNode b, Sprite glyph, float turn)
    {
        b.Image("Glyph", glyph, Glyph, g =>
        {
            g.Fill(18);
            g.Object.Transform.LocalRotation = Rotations.Euler(0f, 0f, turn);
            var img = g.Get<Image>();
            img.AcceptsPointer = false;
            // A pedal takes its button's shape: tall for the throttle, square for the brake.
            img.PreserveAspect = glyph != DrivingControlSprites.Pedal;
        });
    }
}
