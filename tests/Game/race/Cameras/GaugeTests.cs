/*
 * Feeds gauges known values for a counted number of frames and checks the needle, bar or text that
 * results. The Gauge helper builds one gauge from a record on its own canvas and adds a Feeder,
 * which passes its value on in every frame; a test sets that value, runs frames and inspects the
 * gauge. Time comes from the host's frames, so a frame count stands for an exact travel: 30 frames
 * are half a second. The last test builds nothing and asks only whether a record would be refused.
 */
using Apexline.Engine.UI;
using Apexline.Game.Race;

namespace Apexline.Tests.Game.Race.Cameras;

/// <summary>The four kinds of gauge, built from authored records and fed a value every frame of game time (1/60 s).</summary>
public class GaugeTests
{
    /// <summary>
    /// Hands the current value to the gauge once per frame. Setting the gauge to null stops the
    /// feeding, which lets a test call ManualUpdate itself.
    /// </summary>
    sealed class Feeder : Component
    {
        public UIGauge? gauge;
        public float value;
        protected override void OnUpdate() => gauge?.ManualUpdate(value);
    }

    static (UIGauge Gauge, Feeder Feed) Gauge(GaugeData g)
    {
        Screen.SetSize(1280, 720);
        var root = ScreenBuilder.Canvas("Panel");
        var gauge = DashboardGauges.Build(root.Rect, g);
        // The feeder sits on the canvas object that holds the gauge, so destroying the feeder's
        // object removes both.
        var feed = root.Object.AddComponent<Feeder>();
        feed.gauge = gauge;
        return (gauge, feed);
    }

    /// <summary>
    /// A dial of 0 to 200 turning from 120° to -120°, so half scale stands at 0°. The length curve
    /// runs from 0.5 to 1, which makes the needle 0.75 long at half scale.
    /// </summary>
    static GaugeData Needle(GaugeKind kind = GaugeKind.Rotate) => new()
    {
        slot = GaugeSlot.speedo, kind = kind, rect = new() { x = 10, y = 10, width = 200, height = 200 },
        valueMax = 200f, angleMin = 120f, angleMax = -120f, lengthScale = Curve.Linear(0f, 0.5f, 1f, 1f),
    };

    /// <summary>
    /// The transform itself first, then all its descendants, depth first.
    /// </summary>
    static IEnumerable<Transform> Tree(Transform t) => t.Children.SelectMany(Tree).Prepend(t);

    /// <summary>
    /// A rotation and its negated quaternion are the same turn, hence the absolute value. The limit
    /// lets through a difference of about half a degree.
    /// </summary>
    static bool Turned(Quaternion q, float angle) => MathF.Abs(Quaternion.Dot(q, Rotations.Euler(0f, 0f, angle))) > 0.99999f;

    /// <summary>
    /// The value t is the reading over the full scale and is not clamped, while the angle is: 400
    /// of 200 gives t = 2 after two seconds, with the needle still at -120°.
    /// </summary>
    [Theory]
    [InlineData("at rest", 0f, 60, 0f, 120f)]
    [InlineData("full scale, half a second on", 200f, 30, 0.5f, 0f)]
    [InlineData("full scale, one second on", 200f, 60, 1f, -120f)]
    [InlineData("half scale, reached and held", 100f, 90, 0.5f, 0f)]
    [InlineData("twice full scale, two seconds on: t beyond 1, the needle at its end", 400f, 120, 2f, -120f)]
    [InlineData("below zero: the needle stops at its start", -100f, 60, -0.5f, 120f)]
    public void ANeedleMovesOneFullScalePerSecondOfGameTimeAndItsAngleStopsAtItsEnds(string what, float value, int frames, float t, float angle)
    {
        using var host = new TestHost();
        foreach (var kind in new[] { GaugeKind.Rotate, GaugeKind.RotateAndScale })
        {
            var (gauge, feed) = Gauge(Needle(kind));
            feed.value = value;
            host.RunFrames(frames);
            var needle = (UIGaugeRotate)gauge;
            // One frame moves t by about 0.017, so this tolerance would also catch a needle that
            // is a single frame early or late.
            Assert.True(MathF.Abs(needle.t - t) < 1e-3f, what + " (" + kind + "): t " + needle.t);
            Assert.True(Turned(needle.imgNeedle!.Transform.LocalRotation, angle), what + " (" + kind + "): needle at " + needle.imgNeedle.Transform.LocalEulerAngles);
            if (kind == GaugeKind.RotateAndScale)
                Assert.True(MathF.Abs(needle.imgNeedle.Transform.LocalScale.Y - ((UIGaugeRotateAndScale)needle).lengthScale.Evaluate(t)) < 1e-3f, what + ": length " + needle.imgNeedle.Transform.LocalScale);
            // Clears this kind's canvas, with gauge and feeder, before the next kind is built.
            SceneObject.Destroy(feed.SceneObject);
        }
    }

    /// <summary>
    /// At 4 per second, 15 frames give 4 × 0.25 = 1. As with the needle, t may pass 1, but the fill
    /// stops there.
    /// </summary>
    [Theory]
    [InlineData("a quarter second at 4 per second: full", 8000f, 15, 1f, 1f)]
    [InlineData("half scale", 4000f, 60, 0.5f, 0.5f)]
    [InlineData("twice full scale: t beyond 1, the bar full", 16000f, 60, 2f, 1f)]
    public void ABarFillsAtItsSpeedAndShowsAtMostAllOfIt(string what, float value, int frames, float t, float fill)
    {
        using var host = new TestHost();
        var (gauge, feed) = Gauge(new GaugeData { slot = GaugeSlot.rpm, kind = GaugeKind.ImageFill, rect = new() { width = 400, height = 40 }, valueMax = 8000f, lerpSpeed = 4f });
        feed.value = value;
        host.RunFrames(frames);
        var bar = (UIGaugeImageFill)gauge;
        Assert.True(MathF.Abs(bar.t - t) < 1e-3f && MathF.Abs(bar.imgFill!.FillAmount - fill) < 1e-3f, what + ": t " + bar.t + ", fill " + bar.imgFill!.FillAmount);
    }

    /// <summary>
    /// The whole part is a floor, neither a rounding nor a cut: 99.9 gives 99 and -0.5 gives -1.
    /// Any decimals above 0 give two places.
    /// </summary>
    [Theory]
    [InlineData("one decimal asked: two shown", 1, 99.9f, "99.90")]
    [InlineData("three decimals asked: two shown", 3, 5f, "5.00")]
    [InlineData("miles per hour of 100 km/h", 2, 62.1371f, "62.14")]
    [InlineData("no decimals: the whole part", 0, 99.9f, "99")]
    [InlineData("no decimals, below zero: rounded down", 0, -0.5f, "-1")]
    public void AReadoutShowsTwoDecimalsWheneverAnyAreAskedElseTheWholePartRoundedDown(string what, int decimals, float value, string shown)
    {
        using var host = new TestHost();
        var (gauge, feed) = Gauge(new GaugeData { slot = GaugeSlot.speedo, kind = GaugeKind.Text, rect = new() { width = 100, height = 40 }, decimals = decimals });
        feed.value = value;
        host.RunFrames(1);
        Assert.True(((UIgaugeText)gauge).txt!.Content == shown, what + ": " + ((UIgaugeText)gauge).txt!.Content);
    }

    [Fact]
    public void AReadoutChangesAtMostOncePerDelayForNumbersAndTexts()
    {
        using var host = new TestHost();
        var (gauge, feed) = Gauge(new GaugeData { slot = GaugeSlot.gear, kind = GaugeKind.Text, rect = new() { width = 100, height = 40 }, delay = 0.1f });
        var text = (UIgaugeText)gauge;
        feed.value = 10f;
        // The first number shows at once and starts the delay of 0.1 s, which is 6 frames.
        host.RunFrames(1);
        feed.value = 20f;
        // Only 3 frames, 0.05 s, since the last change, so the new value is held back.
        host.RunFrames(3);
        Assert.Equal("10", text.txt!.Content);
        // Now 7 frames have passed since the first change, so 20 has come through.
        host.RunFrames(4);
        Assert.Equal("20", text.txt.Content);
        // Feeding stops here, or the numbers would compete with the text given by hand.
        feed.gauge = null;
        gauge.ManualUpdate("N");
        // The text is refused because 20 appeared too recently: numbers and texts share one delay.
        Assert.Equal("20", text.txt.Content);
        // Seven frames are about 0.117 s, which outlasts the delay.
        host.RunFrames(7);
        gauge.ManualUpdate("N");
        Assert.Equal("N", text.txt.Content);
    }

    /// <summary>(case, the reading, the gauge's full scale as made in code).</summary>
    [Theory]
    [InlineData("a reading that is no number", float.NaN, 200f)]
    [InlineData("an endless reading", float.PositiveInfinity, 200f)]
    [InlineData("a full scale of 0 (a gauge made in code)", 100f, 0f)]
    [InlineData("a full scale that is no number", 100f, float.NaN)]
    public void ABadReadingOrScaleLeavesEveryGaugeWhereItWasAndNoNaNReachesATransform(string what, float value, float valueMax)
    {
        using var host = new TestHost();
        var gauges = new[]
        {
            Needle(GaugeKind.Rotate), Needle(GaugeKind.RotateAndScale),
            new GaugeData { kind = GaugeKind.ImageFill, rect = new() { width = 100, height = 10 }, valueMax = 200f },
            new GaugeData { kind = GaugeKind.Text, rect = new() { width = 100, height = 10 } },
        }.Select(g => Gauge(g)).ToList();
        // One frame with the value 0 sets the state that must survive: needles at 120°, the bar
        // empty and the text "0".
        host.RunFrames(1);
        foreach (var (g, f) in gauges)
        {
            // The scale is spoiled on the built gauge, because a record with such a scale counts
            // as refused, as the last test shows.
            if (g is UIGaugeRotate r) r.valueMax = valueMax;
            if (g is UIGaugeImageFill b) b.valueMax = valueMax;
            f.value = value;
        }
        host.RunFrames(10);
        foreach (var (g, _) in gauges)
        {
            foreach (var t in Tree(g.Transform))
            {
                var (q, s) = (t.LocalRotation, t.LocalScale);
                // A sum is finite only if none of its parts is infinite or not a number, so one
                // check covers all seven.
                Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W + s.X + s.Y + s.Z), what + ": " + g.GetType().Name + " " + t.SceneObject.Name);
            }
            if (g is UIGaugeRotate r) Assert.True(r.t == 0f && Turned(r.imgNeedle!.Transform.LocalRotation, 120f), what + ": needle t " + r.t);
            if (g is UIGaugeImageFill b) Assert.True(b.t == 0f && b.imgFill!.FillAmount == 0f, what + ": bar t " + b.t);
            // A read-out has no full scale, so in the cases with a bad scale it rightly shows 100
            // and is left out here.
            if (g is UIgaugeText x && !float.IsFinite(value)) Assert.True(x.txt!.Content == "0", what + ": text " + x.txt!.Content);
        }
    }

    /// <summary>(case, kind, full scale, a rectangle's x, an angle, refused).</summary>
    [Theory]
    [InlineData("a needle at full scale 0", GaugeKind.Rotate, 0f, 0f, 0f, true)]
    [InlineData("a stretching needle below zero", GaugeKind.RotateAndScale, -5f, 0f, 0f, true)]
    [InlineData("a bar without a number", GaugeKind.ImageFill, float.NaN, 0f, 0f, true)]
    [InlineData("a bar without end", GaugeKind.ImageFill, float.PositiveInfinity, 0f, 0f, true)]
    [InlineData("a read-out needs no full scale", GaugeKind.Text, 0f, 0f, 0f, false)]
    [InlineData("a needle placed at no number", GaugeKind.Rotate, 100f, float.NaN, 0f, true)]
    [InlineData("a needle turned by no number", GaugeKind.Rotate, 100f, 0f, float.NegativeInfinity, true)]
    [InlineData("a sound needle", GaugeKind.Rotate, 100f, 10f, 135f, false)]
    public void AGaugeIsRefusedWhenItsScaleIsNotAPositiveNumberOrItIsPlacedByNoNumber(string what, GaugeKind kind, float valueMax, float x, float angle, bool refused)
    {
        var g = new GaugeData { kind = kind, valueMax = valueMax, rect = new() { x = x, width = 10, height = 10 }, angleMin = angle };
        // Refusal returns null for a usable record and otherwise a reason, which is printed if the
        // case fails.
        Assert.True((DashboardData.Refusal(g) != null) == refused, what + ": " + DashboardData.Refusal(g));
    }
}
