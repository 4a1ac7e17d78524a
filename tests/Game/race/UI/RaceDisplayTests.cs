using Apexline.Engine.UI;
using Apexline.Game.Race;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.UI;

/// <summary>The in-race display built in code: its panels by number, the countdown sign, the compact ranking's window and gaps.</summary>
public sealed class RaceDisplayTests
{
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
        if (shown < 0) t.ExpectError("no active ui panel");
        ui.SetPanel(p);
        Assert.True(shown == ui.GetCurrentPanel(), name);
        for (int i = 0; i < ui.pnls.Length; i++)
            if (ui.pnls[i] is { } o) Assert.Equal(i == shown, o.ActiveSelf);
        Assert.Equal(pauseUsable, ui.disableDuringCountdown[0].Interactable);
    }

    [Fact]
    public void TheCountdownSignShowsANumberOnceUntilHidden()
    {
        using var t = new TestHost();
        var ui = Display();
        ui.SetPanel(1);
        var cd = ui.countdown!;
        cd.SetText(2, true);
        Assert.True(cd.anim!.IsPlaying);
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
        cd.SetText(0, false);
        Assert.True(cd.img.Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("3.456 s", 3.456f, "+3.45")]
    [InlineData("32 m at 16 m/s", 2f, "+2.00")]
    [InlineData("75.5 s", 75.5f, "+01:15")]
    public void TheRankingGapIsSecondsBelowAMinuteAndMinutesAfter(string name, float seconds, string text) =>
        Assert.True(text == UIIngameRanking.FormatTime(seconds), name + ": " + UIIngameRanking.FormatTime(seconds));

    [Theory]
    [InlineData("reversing -87.9 km/h", -87.9f, UICarInfo.UnitsSpeed.KM, 87)]
    [InlineData("100 km/h in miles", 100f, UICarInfo.UnitsSpeed.MI, 62)]
    public void TheSpeedShownIsCutTowardZero(string name, float kmh, UICarInfo.UnitsSpeed u, int shown) =>
        Assert.True(shown == UICarInfo.ShownSpeed(kmh, u), name);
}
