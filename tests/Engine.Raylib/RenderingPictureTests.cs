/*
 * Renders small scenes through WindowTest and judges the renderer by the colours of chosen pixels.
 * A test builds its scene, calls Capture for a Picture, and compares pixels with loose bounds or
 * with values the engine computes on the CPU. PixelOf links the two sides by projecting a world
 * point through the scene's camera to the pixel that shows it. Several tests capture twice,
 * changing one setting in between, so that the difference can only come from that setting. Direct
 * calls to ReadPixels, Render and RenderProbe go through WindowThread.Run.
 */
using Apexline.Engine.RaylibBackend;

namespace Apexline.Tests.Engine.RaylibBackend;

/// <summary>Pictures of the lit shader, shadows, variants, fog, the sky, render textures, scaling, post-processing, instancing, particles and lines.</summary>
public class RenderingPictureTests
{
    /// <summary>
    /// Screen points count Y from the bottom while Picture rows count from the top, so the row is
    /// flipped: in a picture 360 high, a screen Y of 0.5 becomes row 359. The clamp turns a point
    /// outside the view into an edge pixel instead of a bad index, so a wrongly aimed camera shows
    /// up as a wrong colour. The picture must have the size the camera projects to.
    /// </summary>
    static Color32 PixelOf(Picture pic, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        int x = Math.Clamp((int)s.X, 0, pic.Width - 1), y = Math.Clamp(pic.Height - 1 - (int)s.Y, 0, pic.Height - 1);
        return pic.At(x, y);
    }

    /// <summary>
    /// Ranges from 0 for black to 765 for white; the margins in the tests, such as 60 for a shadow,
    /// are on this scale and not on that of one channel.
    /// </summary>
    static int Brightness(Color32 c) => c.R + c.G + c.B;

    [Fact]
    public void LitRedCubeOnGreyPlaneIsRedInTheMiddleWithItsShadowSideAndCastShadowDarker()
    {
        using var w = new WindowTest();
        var (cam, _, _, sun) = RenderScenes.LitCube();
        cam.Transform.Position = new Vector3(3f, 2.6f, -3.5f);
        cam.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        var pic = w.Capture("lit-cube");

        var centre = pic.At(pic.Width / 2, pic.Height / 2);
        Assert.True(centre.R > 120 && centre.G < 70 && centre.B < 70, "centre " + centre);
        // The front face (towards the sun) is brighter than the right face (away from it).
        var front = PixelOf(pic, cam, new Vector3(-0.1f, 0.5f, -0.5f));
        var side = PixelOf(pic, cam, new Vector3(0.5f, 0.5f, -0.1f));
        Assert.True(front.R > side.R + 30, $"lit face {front}, shadow side {side}");
        // The cast shadow on the plane, along the sun's direction from the cube, is darker than open ground.
        var d = sun.Direction;
        // Follows the sun's ray from the cube's centre at height 0.5 down to the plane. The factor
        // -0.5 / d.Y is positive because the sun shines downwards: with d.Y = -0.8 it is 0.625,
        // and 0.5 - 0.8 * 0.625 = 0.
        var shadowPoint = new Vector3(0f, 0.5f, 0f) + d * (-0.5f / d.Y);
        var inShadow = PixelOf(pic, cam, new Vector3(shadowPoint.X, 0f, shadowPoint.Z));
        var open = PixelOf(pic, cam, new Vector3(-2f, 0f, -1.5f));
        Assert.True(Brightness(inShadow) + 60 < Brightness(open), $"shadow {inShadow}, open ground {open}");
    }

    [Fact]
    public void RenderTextureReadBackHoldsWhatTheCameraDrew()
    {
        using var w = new WindowTest();
        // The main camera clears to black and the offscreen one to green, so a green corner in the
        // read-back proves that the pixels came from the offscreen camera.
        RenderScenes.MainCamera(new Vector3(0, 0, -5), Vector3.Zero, CameraClearFlags.SolidColor).ClearColor = Color.Black;
        var o = new SceneObject("Offscreen");
        o.Transform.Position = new Vector3(0f, 0f, -3f);
        var cam = o.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.ClearColor = Color.Green;
        cam.TargetTexture = new RenderTexture(64, 48);
        RenderScenes.Body("Blue", Primitives.Box(Vector3.One), new Material("Unlit") { Color = Color.Blue }, Vector3.Zero);
        w.Capture("render-texture-screen");

        // The target is read on the window's thread. The cube covers the middle of the 64 by 48
        // target but not its corner, so (32, 24) must be exactly the cube's blue and (1, 1)
        // exactly the clear colour; the material is unlit, which leaves no shading to allow for.
        var tex = WindowThread.Run(() => Graphics.ReadPixels(cam.TargetTexture));
        Assert.Equal((64, 48), (tex.Width, tex.Height));
        Assert.Equal(new Color32(0, 0, 255, 255), tex.GetPixel(32, 24));
        Assert.Equal(new Color32(0, 255, 0, 255), tex.GetPixel(1, 1));
        var sprite = Apexline.Engine.UI.Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f));
        Assert.Equal(new Rect(0, 0, 64, 48), sprite.Rect);
        // Drawn on demand, once, into its own target.
        cam.TargetTexture.Version = 0;
        // Version is zeroed first because the frames of the capture may already have raised it; a
        // single Render must then leave exactly 1.
        WindowThread.Run(cam.Render);
        Assert.Equal(1, cam.TargetTexture.Version);
    }

    [Fact]
    public void EmissionKeywordSwitchesTheShaderVariant()
    {
        using var w = new WindowTest();
        var cam = RenderScenes.MainCamera(new Vector3(0, 0, -3), Vector3.Zero, CameraClearFlags.SolidColor);
        cam.ClearColor = Color.Black;
        // The surface is black, so light adds little and nearly all brightness in the second
        // picture has to come from the emission colour. That colour is set before the first
        // capture, which shows that the value alone does nothing until the keyword is enabled.
        var mat = RenderScenes.Lit(Color.Black);
        mat.SetColor("_EmissionColor", Color.Yellow);
        RenderScenes.Body("Lamp", Primitives.Box(Vector3.One), mat, Vector3.Zero);
        // The window's picture is 640 by 360, so (320, 180) is its middle, where the camera looks
        // straight at the box.
        var off = w.Capture("keyword-off").At(320, 180);
        Assert.True(Brightness(off) < 120, "without the keyword: " + off);
        mat.EnableKeyword("_EMISSION");
        var on = w.Capture("keyword-on").At(320, 180);
        Assert.True(on.R > 200 && on.G > 200 && on.B < 80, "with the keyword: " + on);
        // A key is the shader's name, a bar and the enabled keywords. Both must be listed, since
        // the first capture drew without the keyword and the second with it.
        var keys = w.Host.Renderer.Shaders.VariantKeys.ToList();
        Assert.Contains("Lit|_EMISSION", keys);
        Assert.Contains("Lit|", keys);
    }

    [Fact]
    public void ShaderThatFailsToCompileLogsAndFallsBackToThePlainShader()
    {
        using var w = new WindowTest();
        using var log = new LogCapture();
        // The driver's own report comes through the backend as warnings, ours as errors.
        w.ExpectWarning("] Failed to compile vertex shader code");
        w.ExpectWarning("] Failed to compile fragment shader code");
        w.ExpectWarning("] Compile error: ");
        w.ExpectError("Shader 'Broken|'");
        // Neither stage is valid GLSL. The expected messages are declared before this point
        // because drawing the box is what brings the shader into use.
        ShaderLibrary.Register(new ShaderSource("Broken", "void main() { this is not glsl }", "void main() { nor this }", []));
        var cam = RenderScenes.MainCamera(new Vector3(0, 0, -3), Vector3.Zero, CameraClearFlags.SolidColor);
        cam.ClearColor = Color.Black;
        RenderScenes.Body("Box", Primitives.Box(Vector3.One), new Material("Broken") { Color = new Color(0f, 0.5f, 1f) }, Vector3.Zero);
        var c = w.Capture("broken-shader").At(320, 180);
        Assert.Contains(log.Errors, e => e.Contains("Broken", StringComparison.Ordinal) && e.Contains("failed to compile", StringComparison.Ordinal));
        // The fallback must keep the material's own colour and leave it unshaded: (0, 0.5, 1) is
        // about (0, 127, 255) in bytes, and the ranges allow some 10 steps around that.
        Assert.InRange(c.R, 0, 10);
        Assert.InRange(c.G, 118, 138);
        Assert.InRange(c.B, 245, 255);
    }

    [Fact]
    public void RenderScaleDrawsSmallerAndStretchesToTheScreen()
    {
        using var w = new WindowTest();
        RenderScenes.LitCube();
        // At 0.5 the 3D picture is drawn at 320 by 180, yet the capture must still measure 640 by
        // 360 with the cube in the middle, which fails if the small picture is not stretched over
        // the whole screen.
        QualitySettings.Pipeline.RenderScale = 0.5f;
        var pic = w.Capture("render-scale-50");
        Assert.Equal((640, 360), (pic.Width, pic.Height));
        var centre = pic.At(pic.Width / 2, pic.Height / 2);
        Assert.True(centre.R > 120 && centre.G < 70, "centre " + centre);
    }

    [Fact]
    public void PostProcessingVignetteDarkensTheCornersOnlyWhileSwitchedOn()
    {
        using var w = new WindowTest();
        var cam = RenderScenes.MainCamera(new Vector3(0, 0, -3), Vector3.Zero, CameraClearFlags.SolidColor);
        // There is no mesh in view: the white clear colour, 765 in brightness, is the surface on
        // which the darkening is measured.
        cam.ClearColor = Color.White;
        cam.PostProcessing = true;
        var vol = new SceneObject("Volume").AddComponent<PostProcessVolume>();
        var vignette = vol.Profile.Add<Vignette>();
        vignette.Intensity.Override(1f);
        vignette.Smoothness.Override(0.5f);
        var on = w.Capture("post-vignette-on");
        // The effect stays in the profile with its overrides and only its Active flag changes, so
        // the second picture tests that the flag alone is enough to bring the corner back to
        // white.
        vignette.Active = false;
        var off = w.Capture("post-vignette-off");
        Assert.True(Brightness(on.At(2, 2)) < 300, "corner with vignette " + on.At(2, 2));
        Assert.True(Brightness(on.At(320, 180)) > 700, "centre with vignette " + on.At(320, 180));
        Assert.True(Brightness(off.At(2, 2)) > 740, "corner without " + off.At(2, 2));
    }

    /// <summary>
    /// Submits its copies from OnUpdate, so they are sent again on each update without any
    /// MeshRenderer in the scene.
    /// </summary>
    sealed class Instances : Component
    {
        public Mesh Mesh = Primitives.Box(new Vector3(0.8f, 0.8f, 0.8f));
        public Material Mat = new("Unlit") { Color = Color.Cyan };
        /// <summary>
        /// Five copies two metres apart, at x = -4, -2, 0, 2 and 4. The test that uses this
        /// component recomputes the same positions to find the pixels, so the two formulas must
        /// change together.
        /// </summary>
        readonly Matrix4x4[] m = Enumerable.Range(0, 5).Select(i => Matrix4x4.CreateTranslation(-4f + i * 2f, 0f, 0f)).ToArray();
        protected override void OnUpdate() => Graphics.DrawMeshInstanced(Mesh, 0, Mat, m);
    }

    [Fact]
    public void InstancedMeshesDrawEveryCopyInOneCall()
    {
        using var w = new WindowTest();
        var cam = RenderScenes.MainCamera(new Vector3(0, 0, -8), Vector3.Zero, CameraClearFlags.SolidColor);
        cam.ClearColor = Color.Black;
        new SceneObject("Instancer").AddComponent<Instances>();
        var pic = w.Capture("instanced");
        for (int i = 0; i < 5; i++)
        {
            var c = PixelOf(pic, cam, new Vector3(-4f + i * 2f, 0f, 0f));
            Assert.True(c.G > 200 && c.B > 200 && c.R < 60, $"copy {i}: {c}");
        }
        // Five separate draws would exceed this limit, so it fails if the copies are drawn one by
        // one even though the picture would look the same.
        Assert.True(w.Host.Renderer.Stats.DrawCalls <= 3, "draw calls " + w.Host.Renderer.Stats.DrawCalls);
    }

    [Fact]
    public void CopiesOfOneMeshInDifferentPaintDrawInOneCallEachInItsOwnColour()
    {
        using var w = new WindowTest();
        QualitySettings.Pipeline.MsaaSampleCount = 1; // straight into the window, no smoothing pass
        RenderScenes.Sun(pitch: 40f, yaw: 20f);
        var cam = RenderScenes.MainCamera(new Vector3(0, 1f, -8), Vector3.Zero, CameraClearFlags.SolidColor);
        cam.ClearColor = Color.Black;
        var box = Primitives.Box(Vector3.One);
        Color[] paint = [Color.Red, Color.Green, Color.Blue];
        // The boxes share one Mesh object but have a material each, differing in colour, metallic
        // (0, 0.4, 0.8) and smoothness (0.3, 0.5, 0.7). Drawing them together therefore needs
        // these values to be passed per copy.
        for (int i = 0; i < paint.Length; i++)
            RenderScenes.Body("Box" + i, box, RenderScenes.Lit(paint[i], metallic: i * 0.4f, smoothness: 0.3f + i * 0.2f), new Vector3(-3f + i * 3f, 0f, 0f));
        var pic = w.Capture("instanced-renderers");
        for (int i = 0; i < paint.Length; i++)
        {
            var c = PixelOf(pic, cam, new Vector3(-3f + i * 3f, 0f, -0.5f));
            // Picks the channel the box was painted in; Brightness(c) - own is then the sum of the
            // other two. A red box read as (150, 40, 40) passes with 150 > 80, while a box that
            // took a neighbour's colour fails.
            int own = i == 0 ? c.R : i == 1 ? c.G : c.B;
            Assert.True(own > 90 && own > Brightness(c) - own, $"box {i}: {c}");
        }
        // One instanced call into the shadow map, one into the picture.
        Assert.Equal(2, w.Host.Renderer.Stats.DrawCalls);
    }

    [Fact]
    public void AnOpenBottomedBodyCastsASolidShadowUnderItsRoof()
    {
        // A car body is a shell with no floor: its shadow must be the whole roof's, not its far wall's outline.
        using var w = new WindowTest();
        var box = Primitives.Box(new Vector3(1.8f, 1.2f, 4f));
        // A box has six faces of two triangles, 36 indices; keeping the first 30 leaves five
        // faces.
        box.Indices = box.Indices[..30]; // the last face is the bottom
        RenderScenes.Body("Plane", Primitives.Plane(20f, 20f, 4), RenderScenes.Lit(Color.Grey), Vector3.Zero);
        RenderScenes.Body("Shell", box, RenderScenes.Lit(Color.Red), new Vector3(0f, 1.2f, 0f));
        // The roof lies at y = 1.2 + 0.6 = 1.8, and at a pitch of 60 degrees its shadow moves by
        // 1.8 / tan 60, about 1.04, so the roof's span of -0.9 to 0.9 lands on 0.14 to 1.94.
        RenderScenes.Sun(pitch: 60f, yaw: 90f); // shining towards +X: the roof's shadow covers x 0.14..1.94
        var cam = RenderScenes.MainCamera(new Vector3(-4f, 0.3f, -5f), new Vector3(0.2f, 0.4f, 0f));
        var pic = w.Capture("open-bottomed-shadow");
        // At x = 0.5 only the roof can shade the ground. The wall at x = 0.9 shades from about
        // 1.25 to 1.94 and the one at x = -0.9 from about -0.55 to 0.14, so a shadow map that
        // holds only the walls leaves this point lit. The open point has the same x but z = -3,
        // beyond the shell's end at z = -2.
        int underRoof = Brightness(PixelOf(pic, cam, new Vector3(0.5f, 0f, 0f)));
        int open = Brightness(PixelOf(pic, cam, new Vector3(0.5f, 0f, -3f)));
        Assert.True(underRoof + 60 < open, $"under the roof's shadow {underRoof}, open ground {open}");
        // The lit side does not shadow itself.
        var litSide = PixelOf(pic, cam, new Vector3(-0.9f, 1.2f, -1f));
        Assert.True(litSide.R > 150, "sunlit wall " + litSide);
    }

    [Fact]
    public void ASurfaceThatReceivesNoShadowsStaysLitUnderACaster()
    {
        using var w = new WindowTest();
        var (cam, _, plane, _) = RenderScenes.LitCube();
        // Seen from the side the shadow falls on; the point lies under the shadow of the cube's top.
        cam.Transform.Position = new Vector3(2.5f, 3f, 4.5f);
        cam.Transform.LookAt(new Vector3(0.3f, 0.2f, 0.6f));
        var inShadow = new Vector3(0.6f, 0f, 0.85f);
        var open = new Vector3(-1.5f, 0f, 1.5f);
        var pic = w.Capture("receive");
        // This first picture is the control: it proves that the chosen point really lies in the
        // shadow, without which the second comparison would pass for any point.
        Assert.True(Brightness(PixelOf(pic, cam, inShadow)) + 60 < Brightness(PixelOf(pic, cam, open)), "the receiving plane is shadowed there");
        // Only the receiving side is switched off; the cube and the sun stay as they are, so both
        // points must now be equally bright to within 20.
        plane.ReceiveShadows = false;
        pic = w.Capture("no-receive");
        Assert.InRange(Brightness(PixelOf(pic, cam, inShadow)) - Brightness(PixelOf(pic, cam, open)), -20, 20);
    }

    [Fact]
    public void ADoubleSidedSurfaceSeenFromBelowIsLitFromBelow()
    {
        using var w = new WindowTest();
        var cam = RenderScenes.MainCamera(new Vector3(0f, -3f, -3f), Vector3.Zero, CameraClearFlags.SolidColor);
        cam.ClearColor = Color.Black;
        var floor = RenderScenes.Lit(Color.White, smoothness: 0f);
        // The camera stands below the plane, whose front faces up. Without this flag the underside
        // would be culled and the black clear colour read instead.
        floor.DoubleSided = true;
        RenderScenes.Body("Floor", Primitives.Plane(6f, 6f), floor, Vector3.Zero);
        var sun = RenderScenes.Sun(pitch: -60f, yaw: 0f); // shining upwards onto the underside
        var fromBelow = w.Capture("double-sided-lit").At(320, 180);
        sun.Transform.Rotation = Rotations.Euler(60f, 0f, 0f); // now onto the top: the underside only gets the sky
        var fromAbove = w.Capture("double-sided-unlit").At(320, 180);
        Assert.True(Brightness(fromBelow) > 450, "underside in the sun " + fromBelow);
        Assert.True(Brightness(fromAbove) + 150 < Brightness(fromBelow), $"underside away from the sun {fromAbove}, in it {fromBelow}");
    }

    [Theory]
    [InlineData(FogMode.Linear)]
    [InlineData(FogMode.Exponential)]
    [InlineData(FogMode.ExponentialSquared)]
    public void FogOnAFarSurfaceIsTheShareTheEngineComputes(FogMode mode)
    {
        using var w = new WindowTest();
        RenderScenes.MainCamera(new Vector3(0, 0, -40), Vector3.Zero, CameraClearFlags.SolidColor).ClearColor = Color.Black;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogColor = Color.Black;
        RenderSettings.FogDensity = 0.02f;
        RenderSettings.FogStart = 10f;
        RenderSettings.FogEnd = 70f;
        RenderScenes.Body("Wall", Primitives.Box(new Vector3(30f, 30f, 1f)), new Material("Unlit") { Color = Color.White }, Vector3.Zero);
        var c = w.Capture("fog-" + mode).At(320, 180);
        // The camera is at z = -40 and the near face of the wall, one metre thick, at z = -0.5,
        // hence a distance of 39.5. White under black fog keeps 255 * (1 - factor): a factor of
        // 0.5 gives 127.5 and accepts 123.5 to 131.5. The shader is thus held to the engine's own
        // formula in each mode.
        float expected = 255f * (1f - RenderSettings.FogFactor(39.5f));
        Assert.InRange(c.R, expected - 4f, expected + 4f);
    }

    [Fact]
    public void TheSkyShowsTheGradientTheEngineComputes()
    {
        using var w = new WindowTest();
        // Looking a little down, so the horizon and both halves of the gradient are in view.
        var cam = RenderScenes.MainCamera(Vector3.Zero, new Vector3(0f, -0.15f, 1f));
        var pic = w.Capture("sky-gradient");
        foreach (var (x, y) in new[] { (320, 5), (320, 90), (100, 150), (320, 200), (600, 260), (320, 355) })
        {
            // Undoes the flip between picture rows and screen Y, and aims at the pixel's centre:
            // row 5 of 360 becomes a screen Y of 354.5. Without the half pixel the ray would pass
            // through the pixel's corner and the compared direction would be slightly off.
            var ray = cam.ScreenPointToRay(new Vector2(x + 0.5f, pic.Height - y - 0.5f));
            var want = Color32.From(RenderSettings.SkyColor(ray.Direction));
            var got = pic.At(x, y);
            Assert.True(Math.Abs(got.R - want.R) <= 3 && Math.Abs(got.G - want.G) <= 3 && Math.Abs(got.B - want.B) <= 3, $"({x}, {y}): {got}, the engine says {want}");
        }
    }

    [Fact]
    public void AMaterialsNewColourShowsInTheNextFrame()
    {
        using var w = new WindowTest();
        RenderScenes.MainCamera(new Vector3(0, 0, -3), Vector3.Zero, CameraClearFlags.SolidColor).ClearColor = Color.Black;
        var mat = new Material("Unlit") { Color = Color.Red };
        RenderScenes.Body("Box", Primitives.Box(Vector3.One), mat, Vector3.Zero);
        Assert.True(w.Capture("colour-before").At(320, 180).R > 200);
        mat.Color = Color.Blue;
        // With no warm-up frames, the colour has to be right in the first frame after the change;
        // a renderer that reuses stale material values for one frame fails here.
        var after = w.Capture("colour-after", warmupFrames: 0).At(320, 180);
        Assert.True(after.B > 200 && after.R < 30, "after the change " + after);
    }

    [Fact]
    public void ParticlesAndALineShowAsBillboardsAndAStrip()
    {
        using var w = new WindowTest();
        var cam = RenderScenes.MainCamera(new Vector3(0, 0, -6), Vector3.Zero, CameraClearFlags.SolidColor);
        cam.ClearColor = Color.Black;
        var ps = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        ps.Transform.Position = new Vector3(0f, 1f, 0f);
        ps.Shape = ParticleShape.Point;
        // With no speed, a point shape and no steady emission, the three particles from Emit stay
        // together at (0, 1, 0), and their lifetime of 10 seconds outlasts the capture. That makes
        // the sampled pixel predictable.
        ps.StartSpeed = 0f;
        ps.StartSize = 0.8f;
        ps.StartLifetime = 10f;
        ps.RateOverTime = 0f;
        ps.Blend = ParticleBlend.Additive;
        ps.StartColor = Color.White;
        ps.Emit(3);
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-3f, -1f, 0f), new Vector3(3f, -1f, 0f)]);
        line.WidthMultiplier = 0.3f;
        line.StartColor = line.EndColor = Color.Red;
        var pic = w.Capture("particles-line");
        var p = PixelOf(pic, cam, new Vector3(0f, 1f, 0f));
        Assert.True(Brightness(p) > 500, "particle " + p);
        // Sampled at x = 1.5, between the line's two end points, so the strip has to be filled
        // along its length and not just at its ends. A width of 0.3 covers y from -1.15 to -0.85.
        var l = PixelOf(pic, cam, new Vector3(1.5f, -1f, 0f));
        Assert.True(l.R > 200 && l.G < 60, "line " + l);
        Assert.True(line.WasVisible);
    }

    [Fact]
    public void ReflectionProbeShowsWhatSurroundsTheMirror()
    {
        using var w = new WindowTest();
        var cam = RenderScenes.MainCamera(new Vector3(0, 0, -4), Vector3.Zero, CameraClearFlags.Sky);
        RenderScenes.Sun();
        // A green wall behind the camera: a mirror ball in front reflects it at its centre.
        RenderScenes.Body("Wall", Primitives.Box(new Vector3(40f, 40f, 1f)), new Material("Unlit") { Color = Color.Green }, new Vector3(0f, 0f, -12f));
        var mirror = RenderScenes.Lit(Color.White, metallic: 1f, smoothness: 1f);
        RenderScenes.Body("Ball", Primitives.Sphere(1f), mirror, Vector3.Zero);
        var before = w.Capture("probe-before").At(320, 180);
        var probe = new SceneObject("Probe").AddComponent<ReflectionProbe>();
        // The probe does not count as rendered until this call, which runs on the window's thread;
        // the first picture was taken before the probe existed and serves as the control.
        WindowThread.Run(probe.RenderProbe);
        Assert.Equal(1, probe.RenderCount);
        var after = w.Capture("probe-after").At(320, 180);
        Assert.True(after.G > after.R + 40 && after.G > after.B + 40, $"mirror centre with the probe {after} (before {before})");
        Assert.False(before.G > before.R + 40 && before.G > before.B + 40, "without a probe the mirror shows the sky, not the wall: " + before);
    }

    sealed class Badge : IOverlay
    {
        /// <summary>
        /// The rectangle is measured from the bottom left: x 10 to 50 and y 10 to 30. At twice the
        /// size this is x 20 to 100 and y 20 to 60, which are rows 660 to 699 of a picture 720
        /// high.
        /// </summary>
        public void Draw(IPainter p) => p.FillRect(new Rect(10, 10, 40, 20), Color.Yellow);
    }

    [Fact]
    public void CaptureAtTwiceTheScreenKeepsOverlaysAndWritesPictures()
    {
        using var w = new WindowTest();
        RenderScenes.LitCube();
        Overlays.Add(new Badge());
        // The second argument multiplies the window's 640 by 360 to 1280 by 720. The result is
        // nullable, so it is checked before its Value is read.
        var shot = w.CaptureFrame(1f / 60f, 2);
        Assert.NotNull(shot);
        Assert.Equal((1280, 720), (shot.Value.Width, shot.Value.Height));
        var big = new Picture(shot.Value.Rgba, 1280, 720);
        ImageFiles.Save(Path.Combine(Display.ScreenshotFolder, "capture-2x.png"), big.Rgba, 1280, 720);
        // The overlay, drawn after the 3D cameras, lands where it was put, scaled with the picture.
        var badge = big.At(60, 720 - 60);
        Assert.True(badge.R > 240 && badge.G > 220 && badge.B < 30, "overlay " + badge);
        var normal = w.Capture("overlay-after-3d");
        var b1 = normal.At(30, 360 - 20);
        Assert.True(b1.R > 240 && b1.G > 220 && b1.B < 30, "overlay " + b1);
        var req = ScreenCapture.CaptureToPictures(1, ".jpg");
        bool done = false;
        // The request is carried out by the next frame, so the handler is attached before
        // RunFrame, and the path and the file are looked at only after it.
        req.Completed += _ => done = true;
        w.RunFrame(1f / 60f);
        Assert.True(done && req.Succeeded, req.Error);
        Assert.StartsWith(ScreenCapture.PicturesFolder, req.Path);
        Assert.EndsWith("Apexline_0001.jpg", req.Path);
        var back = ScreenCapture.LoadImage(req.Path);
        Assert.Equal((640, 360), (back.Width, back.Height));
    }

    [Fact]
    public void RaceTestSceneShowsLitShadowedCarsSmokeAndTheLine()
    {
        using var w = new WindowTest(1280, 720);
        var scene = RenderScenes.Race();
        // Sixty steps of 1/60 make one second of game time, in which the smoke builds up to the
        // count checked below.
        for (int i = 0; i < 60; i++) w.RunFrame(1f / 60f);
        var pic = w.Capture("race-scene");
        Assert.False(pic.IsBlank);
        Assert.True(scene.Smoke.ParticleCount > 500, "smoke particles " + scene.Smoke.ParticleCount);
        Assert.True(scene.Line.WasVisible);
        var onLine = PixelOf(pic, scene.Camera, scene.Line.GetPosition(1));
        Assert.True(onLine.G > 150 && onLine.R < 150, "racing line near its start " + onLine);
        // The road is drawn to its far end, not just its first part: asphalt grey, not the grass.
        var farPoint = new Vector3(MathF.Sin(60f * 0.012f) * 25f - 4f, 0f, 60f);
        var farRoad = PixelOf(pic, scene.Camera, farPoint);
        // Grey means that the three channels lie close together; on grass, green would stand out
        // from red and blue by more than the 25 allowed.
        Assert.True(Math.Abs(farRoad.G - farRoad.R) < 25 && Math.Abs(farRoad.G - farRoad.B) < 25, "road far ahead " + farRoad + " at " + scene.Camera.WorldToScreenPoint(farPoint));
        Assert.True(scene.Cars.Count(c => c.WasVisible) >= 10, "cars in view");
        // The cars within the shadow distance cast into the sun's map.
        Assert.True(w.Host.Renderer.Stats.ShadowCasters >= 10, "shadow casters " + w.Host.Renderer.Stats.ShadowCasters);
    }
}
