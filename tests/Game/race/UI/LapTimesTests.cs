/*
 * Checks what the lap time popup shows when a car crosses the finish line. The theory builds the
 * circuit's playing panel and a bare car, writes two laps by hand into the car's progress tracker,
 * calls PassedFinish and reads the popup's visibility, text and colour. The car is registered in
 * the static GameManagerBase.cars as the target, and that list is cleared first because it is
 * shared state that outlives a test.
 */
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.UI;

/// <summary>The lap times' popup at the line: nothing on the first lap, then the difference to the best lap, red when slower.</summary>
public sealed class LapTimesTests
{
    [Theory]
    [InlineData("the first lap: no popup", 0, 62f, false, "", "")]
    [InlineData("two seconds slower than the best", 1, 62f, true, "+", "Best Lap")]
    [InlineData("a second faster", 1, 59f, true, "-", "Best Lap")]
    [InlineData("exactly the best: an empty difference", 1, 60f, true, "", "")]
    public void TheLinePopsTheDifferenceFromTheSecondLapOn(string name, int laps, float lap, bool pops, string sign, string info)
    {
        using var t = new TestHost();
        var panel = SceneObject.Instantiate(Resources.Template(RaceModePanels.PlayingCircuit)!);
        var lt = panel.GetComponentInChildren<UILapTimes>()!;
        var o = new SceneObject("Car");
        o.AddComponent<CarComponents>();
        var p = o.AddComponent<CarProgressTracker>();
        GameManagerBase.cars.Clear();
        GameManagerBase.cars.Add(new CarContainer(o.Transform, null, p));
        GameManagerBase.target = 0;
        t.RunFrames(1); // the popup hides itself at its start
        // Checkpoint times run on from lap to lap, so a lap lasts its last checkpoint time less
        // its start: 60 - 0 = 60 s for the best lap, 122 - 60 = 62 s in the slower case, shown as
        // + and 2 s.
        p.lapTimes.Add(new CarProgressTracker.LapTimes(0f, 2) { checkpointTimes = { [2] = 60f } });
        p.lapTimes.Add(new CarProgressTracker.LapTimes(60f, 2) { checkpointTimes = { [2] = 60f + lap } });
        p.bestLap = 0;
        // Both laps are recorded in every case, so only this count tells the first case, without a
        // popup, from the second.
        p.laps = laps;
        lt.PassedFinish(p);
        var popup = lt.timePopup!;
        Assert.True(pops == popup.SceneObject.ActiveSelf, name);
        if (!pops) return;
        string diff = popup.txtTimeDiff!.Content;
        string expected = sign == "" ? "" : sign + Utils.FormatTime(MathF.Abs(lap - 60f));
        Assert.True(expected == diff, name + ": " + diff);
        if (sign != "") Assert.Equal(sign == "+" ? UILapTimes.Slower : UILapTimes.Faster, popup.txtTimeDiff.Color);
        if (info != "") Assert.Equal(info, popup.txtInfo!.Content);
    }
}
