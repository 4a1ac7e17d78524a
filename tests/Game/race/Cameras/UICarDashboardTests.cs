/*
 * Tests the cockpit dashboard from its authored data to the values its gauges receive. Some tests
 * swap the gauges for recorders and call Feed directly; others run frames and switch the view with
 * OnFirstPerson, watching the panel, its render texture and the needles. The last one runs no
 * dashboard at all but checks the data of each catalog car against that car's engine and top
 * speed. Expected errors and warnings are announced to the host before the step that logs them.
 */
using Apexline.Content;
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Race.Cameras;

/// <summary>The in-car dashboard: what it feeds its gauges, its panel and texture while on and off, bad authored gauges, and the catalog's dashboards.</summary>
public class UICarDashboardTests
{
    /// <summary>A gauge that keeps what it was last given.</summary>
    sealed class Recorder : UIGauge
    {
        /// <summary>
        /// The readings used in these tests never produce -1, so finding it later shows that the
        /// gauge was not fed.
        /// </summary>
        public float number = -1f;
        public string text = "";
        public override void ManualUpdate(float value) => number = value;
        public override void ManualUpdate(string value) => text = value;
    }

    /// <summary>
    /// Puts one recorder per slot on the dashboard's object and points the gauge fields at them, so
    /// the next Feed writes into the recorders. A slot added to the enum also needs its field
    /// assigned here, or its recorder will never receive anything.
    /// </summary>
    static Dictionary<GaugeSlot, Recorder> Record(UICarDashboard d)
    {
        var r = Enum.GetValues<GaugeSlot>().ToDictionary(s => s, s => d.SceneObject.AddComponent<Recorder>());
        (d.speedo, d.speedoMPH, d.rpm, d.gear) = (r[GaugeSlot.speedo], r[GaugeSlot.speedoMPH], r[GaugeSlot.rpm], r[GaugeSlot.gear]);
        (d.distance, d.laps, d.lapTime) = (r[GaugeSlot.distance], r[GaugeSlot.laps], r[GaugeSlot.lapTime]);
        return r;
    }

    /// <summary>(case, car, the model's unit, the speed gauge's reading at 100 km/h).</summary>
    [Theory]
    [InlineData("a car in kilometres", 0, UnitsSpeed.KM, 100f)]
    [InlineData("a car in miles", 3, UnitsSpeed.MI, 62.1371f)]
    public void TheDashboardFeedsSpeedInTheModelsUnitRevsGearAndDistanceAndLapsOnlyWithATracker(string what, int id, UnitsSpeed unit, float speed)
    {
        using var host = new TestHost();
        var (car, dash) = DashboardScenes.Car(id);
        host.RunFrames(1);
        Assert.Equal(unit, dash.speedoUnit);
        var r = Record(dash);
        // The player's own unit is the other one: the dashboard keeps to its model's.
        GameSettings.DistanceUnit = unit == UnitsSpeed.KM ? 1 : 0;
        DashboardScenes.Readings(dash.v!, 100f, 5000f, 3);
        car.carUser!.distanceDriven = 1234f;
        // Feed is called directly with no frame in between, so the readings set above are the ones
        // it sees.
        dash.Feed();
        // speedo follows the model's unit, 100 for kilometres and 100 x 0.621371 = 62.1371 for
        // miles, while speedoMPH shows miles for both cars.
        Assert.True(MathF.Abs(r[GaugeSlot.speedo].number - speed) < 1e-3f, what + ": speed " + r[GaugeSlot.speedo].number);
        Assert.True(MathF.Abs(r[GaugeSlot.speedoMPH].number - 62.1371f) < 1e-3f, what + ": mph " + r[GaugeSlot.speedoMPH].number);
        // Distance goes in as 1234 m and comes out as 1.234 km, for the car in miles too. The gear
        // arrives through the text overload.
        Assert.Equal((5000f, "3", 1.234f), (r[GaugeSlot.rpm].number, r[GaugeSlot.gear].text, r[GaugeSlot.distance].number));
        // No progress tracking: the lap gauges keep what they had.
        Assert.Equal((-1f, ""), (r[GaugeSlot.laps].number, r[GaugeSlot.lapTime].text));
        // The tracker joins after the first Feed, and the next Feed must already use it.
        var tracker = car.SceneObject.AddComponent<CarProgressTracker>();
        tracker.lapTimes.Add(new CarProgressTracker.LapTimes(10f, 2));
        tracker.lapTimes.Add(new CarProgressTracker.LapTimes(93.4567f, 2));
        // The running lap is timed from the first value of the last entry: 110.5 s after it is 1
        // minute, 50 seconds and 50 hundredths, shown as 1:50:50.
        CustomTime.time = 93.4567f + 110.5f;
        dash.Feed();
        Assert.Equal((2f, "1:50:50"), (r[GaugeSlot.laps].number, r[GaugeSlot.lapTime].text));
    }

    [Fact]
    public void TheTextureExistsOnlyWhileTheDashboardIsOnAndTheNeedlesKeepTheirPlaceWhileOff()
    {
        using var host = new TestHost();
        var (car, dash) = DashboardScenes.Car(0);
        host.RunFrames(1);
        DashboardScenes.Readings(dash.v!, 0f, 9000f, 1);
        host.RunFrames(30);
        var rev = (UIGaugeRotate)dash.rpm!;
        var rt = dash.PanelTexture!;
        // One texture links the two halves of the panel: the canvas draws into it and the quad in
        // the cockpit shows it.
        Assert.Same(rt, dash.PanelCanvas!.TargetTexture);
        Assert.Same(rt, dash.PanelQuad!.Material!.MainRenderTexture);
        Assert.True(rt.Version >= 30, "drawn each frame: " + rt.Version);
        Assert.True(rev.t > 0.3f, "the needle moved to " + rev.t);

        car.OnFirstPerson(false);
        // Read after the switch-off and compared 30 frames later, so any movement while hidden
        // would show.
        float kept = rev.t;
        host.RunFrames(30);
        Assert.False(dash.SceneObject.ActiveSelf);
        Assert.Null(dash.PanelTexture);
        Assert.Null(dash.PanelQuad.Material.MainRenderTexture);
        Assert.False(dash.PanelCanvas.SceneObject.ActiveSelf);
        Assert.DoesNotContain(dash.PanelCanvas, TextureOverlays.All);
        Assert.Equal(kept, rev.t);

        car.OnFirstPerson(true);
        host.RunFrames(1);
        Assert.NotNull(dash.PanelTexture);
        // Each switch-on makes a new texture, so a reference must not be kept across a switch.
        Assert.NotSame(rt, dash.PanelTexture);
        // One frame after coming back the needle is already past its old place, which it could not
        // be had it restarted from zero.
        Assert.True(rev.t > kept, "the needle goes on from " + kept + ": " + rev.t);
        // The panel stands at the scene's root: it goes with the car.
        var panel = dash.PanelCanvas!.SceneObject;
        SceneObject.Destroy(car.SceneObject);
        host.RunFrames(1);
        Assert.False(SceneObject.IsAlive(panel));
    }

    [Fact]
    public void AnAuthoredGaugeWithABadScaleIsLeftOutWithOneErrorAndTheOthersAreBuilt()
    {
        using var host = new TestHost();
        host.ExpectError("Test car: the dashboard's rpm gauge has a full scale (valueMax) of NaN and is not shown");
        // NaN is the telling case: every ordered comparison with it is false, so a plain test for
        // a scale of zero or less would let it through. The other two gauges show that one refusal
        // does not stop the rest.
        var data = new DashboardData
        {
            gauges =
            [
                new() { slot = GaugeSlot.rpm, kind = GaugeKind.Rotate, rect = new() { width = 100, height = 100 }, valueMax = float.NaN },
                new() { slot = GaugeSlot.speedo, kind = GaugeKind.Rotate, rect = new() { width = 100, height = 100 }, valueMax = 200f },
                new() { slot = GaugeSlot.gear, kind = GaugeKind.Text, rect = new() { width = 50, height = 50 } },
            ],
        };
        var dash = new SceneObject("Dashboard").AddComponent<UICarDashboard>();
        dash.Load(data, "Test car");
        Assert.False(dash.SceneObject.ActiveSelf);
        // Load only takes the data and leaves the dashboard off; the canvas does not exist until
        // Toggle(true).
        Assert.Null(dash.PanelCanvas);
        dash.Toggle(true);
        host.RunFrames(2);
        // A refused gauge leaves its field null, so code that uses the gauge fields must allow for
        // that.
        Assert.Null(dash.rpm);
        Assert.IsType<UIGaugeRotate>(dash.speedo);
        Assert.IsType<UIgaugeText>(dash.gear);
        Assert.NotNull(dash.PanelTexture);
    }

    [Fact]
    public void ACarWithoutADashboardShowsNoneAndSaysSoOnce()
    {
        using var host = new TestHost();
        host.ExpectWarning("the model has no dashboard; the cockpit shows none");
        var (car, dash) = DashboardScenes.Car(0);
        // Removed at once and not at the end of a frame, so the first switch below already finds
        // no dashboard.
        SceneObject.DestroyImmediate(dash.SceneObject);
        car.Visuals.dashboard = null;
        // Three rounds of on and off would repeat the warning if it were tied to the switch and
        // not to the car.
        for (int i = 0; i < 3; i++)
        {
            car.OnFirstPerson(true);
            car.OnFirstPerson(false);
        }
        host.RunFrames(1);
    }

    [Fact]
    public void EveryCatalogCarHasADashboardScaledToItsEngineAndTopSpeedAndTogetherTheyUseEveryKindOfGauge()
    {
        using var host = new TestHost();
        DrivingScenes.Catalogs();
        var kinds = new HashSet<GaugeKind>();
        foreach (var c in Cars.I!.cars)
        {
            int id = c.index;
            var d = Resources.Load<DashboardData>(ContentPaths.CarDashboard(id))!;
            var limit = c.Stats!.engine.mLimitRpm;
            // The top speed is put into the dashboard's own unit before comparing. A top speed of
            // 200 km/h is 124.3 mph, so a scale in miles may end anywhere from 124.3 to about
            // 161.6.
            float top = c.Data!.topSpeed * (d.speedoUnit == UnitsSpeed.MI ? 0.621371f : 1f);
            foreach (var g in d.gauges)
            {
                kinds.Add(g.kind);
                // Refusal returns null for a gauge that can be built and otherwise the reason,
                // which goes into the message.
                Assert.True(DashboardData.Refusal(g) == null, "car " + id + " " + g.slot + ": " + DashboardData.Refusal(g));
                // Text gauges have no scale to compare, and this skips the face check for them as
                // well.
                if (g.kind == GaugeKind.Text) continue;
                if (g.slot == GaugeSlot.rpm) Assert.True(g.valueMax >= limit && g.valueMax <= limit + 2000f, "car " + id + ": rev scale " + g.valueMax + " for a limit of " + limit);
                if (g.slot == GaugeSlot.speedo) Assert.True(g.valueMax >= top && g.valueMax <= top * 1.3f, "car " + id + ": speed scale " + g.valueMax + " for " + top);
                if (g.face.Length > 0) Assert.NotNull(Resources.Load<Texture>(g.face));
            }
            Assert.Contains(d.gauges, g => g.slot == GaugeSlot.rpm);
            Assert.Contains(d.gauges, g => g.slot == GaugeSlot.speedo);
            Assert.Contains(d.gauges, g => g.slot == GaugeSlot.gear);
        }
        // Compared with the whole enum, so a new GaugeKind fails here until some catalog car uses
        // it.
        Assert.Equal(Enum.GetValues<GaugeKind>().ToHashSet(), kinds);
    }
}
