/*
 * Tests the parts of the in-race display without running a race. Tests that need the screen open a
 * TestHost, build the screen with Display and then set its panel, countdown sign or gauges by
 * hand. Dashboard goes a step further and binds the car info to a car whose engine values the test
 * writes, so the gauges and the assist sign can be read back after Setup or after some frames. The
 * gap and speed texts come from static methods and need neither host nor screen.
 */
using Apexline.Engine.UI;
using Apexline.Game.Race;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.UI;

/// <summary>The in-race display built in code: its panels by number, the countdown sign, the compact ranking's gaps, the car info.</summary>
public sealed class RaceDisplayTests
{
    /// <summary>
    /// Instantiating the template needs a running host, so callers create their TestHost first.
    /// </summary>
    static UIIngame Display() => SceneObject.Instantiate(Resources.Template(RaceDisplayScreen.Path)!).GetComponent<UIIngame>()!;

    [Theory]
    [InlineData("waiting", 0, 0, true)]
    [InlineData("countdown: the playing panel, the pause locked", 1, 2, false)]
    [InlineData("playing", 2, 2, true)]
    [InlineData("results", 3, 3, true)]
    [InlineData("pause", 4, 4, true)]
    [InlineData("none", -1, -1, true)]
    [InlineData("a number without a panel", 9, -1, true)]
    public void SetPanelShowsOnePanelAndLocksThePauseOnlyInTheCountdown(string name, int p, int shown, bool pauseUsable)
    {
        using var t = new TestHost();
        var ui = Display();
        // Both -1 and a number past the panels end as -1 with this error logged, so it has to be
        // announced before SetPanel runs.
        if (shown < 0) t.ExpectError("no active ui panel");
        ui.SetPanel(p);
        Assert.True(shown == ui.GetCurrentPanel(), name);
        // An entry of pnls may be null and is skipped. When shown is -1 no index matches, so the
        // loop then asks for every panel to be off.
        for (int i = 0; i < ui.pnls.Length; i++)
            if (ui.pnls[i] is { } o) Assert.Equal(i == shown, o.ActiveSelf);
        Assert.Equal(pauseUsable, ui.disableDuringCountdown[0].Interactable);
    }

    /// <summary>
    /// The sign remembers its number in current: a repeated number does not restart the animation,
    /// and Hide sets current back to -1.
    /// </summary>
    [Fact]
    public void TheCountdownSignShowsANumberOnceUntilHidden()
    {
        using var t = new TestHost();
        var ui = Display();
        ui.SetPanel(1);
        var cd = ui.countdown!;
        cd.SetText(2, true);
        Assert.True(cd.anim!.IsPlaying);
        // The frames let the first animation run out, so that IsPlaying after the repeated call
        // can only mean a restart.
        t.RunFrames(30);
        cd.SetText(2, true);
        Assert.False(cd.anim.IsPlaying);
        Assert.Same(RaceSprites.Countdown[2], cd.img!.Sprite);
        cd.SetText(0, false);
        Assert.False(cd.anim.IsPlaying);
        Assert.Same(RaceSprites.Countdown[0], cd.img.Sprite);
        cd.Hide();
        Assert.Equal(-1, cd.current);
        Assert.False(cd.img.Transform.Parent!.SceneObject.ActiveSelf);
        // This is the number shown before Hide. It must bring the sign back, which would fail if
        // Hide left current at 0 and the call counted as a repeat.
        cd.SetText(0, false);
        Assert.True(cd.img.Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheGoSignsGHasAShortTabNotAFullMiddleBarSoItNeverReadsAsASix()
    {
        using var t = new TestHost();
        var tex = RaceSprites.Countdown[0]!.Texture!;
        int row = tex.Height / 2; // the middle bar's height
        // Reads the alpha at a share of the width, so the checks do not depend on the texture's
        // size in pixels.
        byte Alpha(float x) => tex.Pixels[row * tex.Width + (int)(x * tex.Width)].A;
        // The G's cell starts at 4 % of the sign: its upright, then a gap, then the tab.
        Assert.True(Alpha(0.08f) > 200, "the G's upright");
        Assert.True(Alpha(0.18f) < 50, "the gap between the upright and the tab: a full bar would make it a 6");
        Assert.True(Alpha(0.32f) > 200, "the G's tab");
    }

    /// <summary>
    /// Digits are cut, not rounded: 3.456 gives +3.45 and 75.5 gives +01:15, where the fraction is
    /// dropped altogether.
    /// </summary>
    [Theory]
    [InlineData("3.456 s", 3.456f, "+3.45")]
    [InlineData("32 m at 16 m/s", 2f, "+2.00")]
    [InlineData("75.5 s", 75.5f, "+01:15")]
    public void TheRankingGapIsSecondsBelowAMinuteAndMinutesAfter(string name, float seconds, string text) =>
        Assert.True(text == UIIngameRanking.FormatTime(seconds), name + ": " + UIIngameRanking.FormatTime(seconds));

    /// <summary>
    /// The sign is dropped as well as the fraction: -87.9 shows 87, and 100 km/h is about 62.1 mph
    /// and shows 62.
    /// </summary>
    [Theory]
    [InlineData("reversing -87.9 km/h", -87.9f, UICarInfo.UnitsSpeed.KM, 87)]
    [InlineData("100 km/h in miles", 100f, UICarInfo.UnitsSpeed.MI, 62)]
    public void TheSpeedShownIsCutTowardZero(string name, float kmh, UICarInfo.UnitsSpeed u, int shown) =>
        Assert.True(shown == UICarInfo.ShownSpeed(kmh, u), name);

    // The shown dashboard bound to a bare car whose engine a test sets by hand (nothing steps it).
    static (UICarInfo Info, Rovix.Vehicle Car) Dashboard(float limitRpm)
    {
        var ui = Display();
        ui.SetPanel(2);
        var o = new SceneObject("Car");
        o.AddComponent<RigidBody>();
        var v = o.AddComponent<Rovix.Vehicle>();
        v.mEngine = new Rovix.Engine();
        // The limit has to be in place before Setup below, because the red zone test reads the
        // gauge straight after it without running a frame.
        v.mEngine.ed.mLimitRpm = limitRpm;
        var c = o.AddComponent<Apexline.Game.Vehicle.CarComponents>();
        c.vehicle = v;
        ui.carInfo!.Setup(c);
        return (ui.carInfo, v);
    }

    /// <summary>
    /// The normal part is (limit - 1000) / 9000 kept within 0 to 1: a 7000 limit gives 6000 / 9000
    /// = 0.667, and the red part fills the remaining 0.333.
    /// </summary>
    [Theory]
    [InlineData("a 7000 rpm limit", 7000f, 0.667f)]
    [InlineData("a 10000 rpm limit: no red", 10000f, 1f)]
    [InlineData("a 1000 rpm limit: all red", 1000f, 0f)]
    public void TheRedZoneBeginsAtTheRevLimitOnAGaugeOf1000To10000Rpm(string name, float limit, float normal)
    {
        using var t = new TestHost();
        var (info, _) = Dashboard(limit);
        Assert.True(MathF.Abs(normal - info.imgRPMNormal!.FillAmount) < 0.001f, name + ": " + info.imgRPMNormal.FillAmount);
        Assert.Equal(1f - normal, info.imgRPMRed!.FillAmount, 3);
    }

    [Fact]
    public void TheRevBarMovesAWholeGaugeASecondSoAJumpFrom02To09TakesSevenTenths()
    {
        using var t = new TestHost();
        var (info, car) = Dashboard(7000f);
        // The bar takes the rpm as a share of the limit, here 1400 / 7000 = 0.2, and maps it to a
        // fill from 0.08 to 0.92: 0.08 + 0.2 * 0.84 = 0.248.
        car.mEngine.mRpm = 0.2f * 7000f;
        // Half a second at 60 frames a second, more than the 0.2 s the bar needs to climb from
        // empty to 0.2.
        t.RunFrames(30);
        Assert.Equal(0.08f + 0.2f * 0.84f, info.imgRPMBar!.FillAmount, 3);
        car.mEngine.mRpm = 0.9f * 7000f;
        t.RunFrames(21); // 0.35 s: halfway
        Assert.Equal(0.08f + 0.55f * 0.84f, info.imgRPMBar.FillAmount, 2);
        // Together with the first 21 frames this makes 42, or 0.7 s, just what the way from 0.2 to
        // 0.9 takes at one gauge a second.
        t.RunFrames(21);
        Assert.Equal(0.08f + 0.9f * 0.84f, info.imgRPMBar.FillAmount, 3);
    }

    [Theory]
    [InlineData("off, acting: unseen", 0f, true, 0f, true)]
    [InlineData("off, idle: unseen", 0f, false, 0f, false)]
    [InlineData("half, acting: lit at half strength", 50f, true, 0.5f, true)]
    [InlineData("full, idle: the resting colour", 100f, false, 1f, false)]
    public void AnAssistSignIsAsStrongAsItsSettingAndLitWhileItActs(string name, float percent, bool acting, float alpha, bool lit)
    {
        using var t = new TestHost();
        var (info, car) = Dashboard(7000f);
        car.mOverSteerAssist = percent;
        car.mEspActive = acting;
        // The sign picks up the car's values in a frame, so one has to run before its colour is
        // read.
        t.RunFrames(1);
        var c = info.mEspSign!.Color;
        Assert.True(MathF.Abs(alpha - c.A) < 0.001f, name + ": alpha " + c.A);
        // Strength and colour are independent: alpha comes from the percentage alone, while acting
        // picks the colour even when the sign is at alpha 0. That is why alpha is left out of the
        // colour comparison.
        var expected = lit ? info.assistColorActive : info.assistColorNormal;
        Assert.True((expected.R, expected.G, expected.B) == (c.R, c.G, c.B), name + ": colour " + c);
    }
}
