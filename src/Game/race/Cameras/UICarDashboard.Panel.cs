using Apexline.Engine.UI;

namespace Apexline.Game.Race;

/// <summary>The dashboard's panel: the quad at the anchor, the canvas of gauges and the render texture between them.</summary>
public partial class UICarDashboard
{
    GaugeData[]? gauges;
    int pixelsWide, pixelsHigh;
    Color background;
    string owner = "";
    SceneObject? panel;
    Canvas? canvas;
    MeshRenderer? quad;
    RenderTexture? texture;

    /// <summary>The canvas the gauges are drawn on, once built (null before the first time on).</summary>
    public Canvas? PanelCanvas => canvas;

    /// <summary>The render texture the canvas draws into: only while the dashboard is on.</summary>
    public RenderTexture? PanelTexture => texture;

    /// <summary>The quad at the anchor that shows the panel.</summary>
    public MeshRenderer? PanelQuad => quad;

    /// <summary>
    /// Takes a model's authored dashboard (<paramref name="carName"/> names it in the log): each gauge
    /// that cannot be built (<see cref="DashboardData.Refusal"/>) is left out with one logged error;
    /// the quad is placed at the anchor (dark until the dashboard is on) and the dashboard is
    /// switched off. Called once, when the car's visuals are made.
    /// </summary>
    public void Load(DashboardData d, string carName)
    {
        owner = carName;
        var kept = new List<GaugeData>();
        foreach (var g in d.gauges)
        {
            if (DashboardData.Refusal(g) is { } why)
            {
                Log.Error(carName + ": the dashboard's " + g.slot + " gauge has " + why + " and is not shown");
                continue;
            }
            kept.Add(g);
        }
        // The record is shared by every car of the model: what this dashboard keeps is its own.
        gauges = kept.ToArray();
        bool sized = d.width > 0f && float.IsFinite(d.width) && d.height > 0f && float.IsFinite(d.height);
        var (width, height) = sized ? (d.width, d.height) : (0.4f, 0.2f);
        float tilt = float.IsFinite(d.tilt) ? d.tilt : 0f;
        (pixelsWide, pixelsHigh) = (Math.Clamp(d.pixelsWide, 16, 2048), Math.Clamp(d.pixelsHigh, 16, 2048));
        background = Color.FromHex(d.background) ?? Color.Black;
        speedoUnit = d.speedoUnit;
        var o = new SceneObject("DashboardQuad", Transform) { Layer = SceneObject.Layer };
        o.Transform.SetLocalPositionAndRotation(Vector3.Zero, Rotations.Euler(-tilt, 0f, 0f));
        quad = o.AddComponent<MeshRenderer>();
        quad.Mesh = QuadMesh(width, height);
        quad.Material = new Material("Unlit") { Name = "Dashboard", Color = Color.Black };
        quad.CastShadows = false;
        quad.ReceiveShadows = false;
        SceneObject.SetActive(false);
    }

    /// <summary>A quad of the size (metres) centred on the origin, facing −Z (the driver); its picture's top at +Y.</summary>
    static Mesh QuadMesh(float w, float h)
    {
        float x = w * 0.5f, y = h * 0.5f;
        var m = new Mesh
        {
            Name = "DashboardQuad",
            Vertices = [new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            // Texture coordinate (0,0) is the picture's bottom left.
            UV = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            // Seen from −Z: lower left → upper left → upper right is clockwise.
            Indices = [0, 1, 2, 0, 2, 3],
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Builds the canvas and its gauges the first time (a canvas is laid out in its own pixels, so it stands at the scene's root).</summary>
    void BuildPanel()
    {
        if (canvas != null || gauges == null) return;
        panel = new SceneObject(owner + " Dashboard");
        panel.SetActive(false);
        var rootRect = panel.AddComponent<LayoutRect>();
        canvas = panel.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 1f;
        canvas.ClearColor = background;
        foreach (var g in gauges) Assign(g.slot, DashboardGauges.Build(rootRect, g));
    }

    void Assign(GaugeSlot slot, UIGauge gauge)
    {
        switch (slot)
        {
            case GaugeSlot.speedo: speedo = gauge; break;
            case GaugeSlot.speedoMPH: speedoMPH = gauge; break;
            case GaugeSlot.rpm: rpm = gauge; break;
            case GaugeSlot.gear: gear = gauge; break;
            case GaugeSlot.distance: distance = gauge; break;
            case GaugeSlot.laps: laps = gauge; break;
            case GaugeSlot.lapTime: lapTime = gauge; break;
        }
    }

    /// <summary>On: a fresh texture for the canvas and the quad; off: the texture freed and dropped.</summary>
    void ShowPanel(bool on)
    {
        if (on)
        {
            // Switched on before it was built (the model's own activation): nothing to show yet.
            if (canvas == null || texture != null) return;
            texture = new RenderTexture(pixelsWide, pixelsHigh, 0) { Name = owner + " Dashboard" };
            canvas.TargetTexture = texture;
            panel!.SetActive(true);
            if (quad?.Material is { } m) { m.MainRenderTexture = texture; m.Color = Color.White; }
            return;
        }
        if (texture == null) return;
        if (quad?.Material is { } q) { q.MainRenderTexture = null; q.Color = Color.Black; }
        if (canvas != null && SceneObject.IsAlive(canvas.SceneObject))
        {
            canvas.TargetTexture = null;
            canvas.SceneObject.SetActive(false);
        }
        texture.Release();
        texture = null;
    }

    void DestroyPanel()
    {
        ShowPanel(false);
        if (panel != null && SceneObject.IsAlive(panel)) SceneObject.Destroy(panel);
        panel = null;
        canvas = null;
    }
}
