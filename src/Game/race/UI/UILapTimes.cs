using System.Globalization;
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// The followed car's lap times (current, last, best) and lap count, and from the second lap on a
/// popup with the difference to the last or best lap at every checkpoint and at the line. The
/// running time is drawn as two texts ("m:ss:" and "fff") taken from a cache, so a frame makes no
/// string. Main thread.
/// </summary>
public class UILapTimes : SceneSingleton<UILapTimes>
{
    public Text? txtTimeCurrent, txtTimeLast, txtTimeBest, txtLapCount;
    /// <summary>The milliseconds of the running time, beside <see cref="txtTimeCurrent"/>.</summary>
    public Text? txtTimeCurrentMillis;
    public UIPopup? timePopup;
    public CarProgressTracker.CompareTimeTo compareLapTimesTo = CarProgressTracker.CompareTimeTo.Best;

    public static readonly Color Slower = new(1f, 0f, 0f, 1f), Faster = new(0f, 1f, 0f, 1f);

    // The texts of the last shown values, rebuilt only when a value changes.
    float shownLast = -1f, shownBest = -1f;
    int shownLap = -1, shownLaps = -1;

    /// <summary>Refreshes the four texts from the followed car's tracker; nothing without cars.</summary>
    public virtual void UpdateLapTimes()
    {
        var cars = GameManagerBase.cars;
        if (cars.Count == 0 || GameManagerBase.target < 0 || GameManagerBase.target >= cars.Count) return;
        // A car without a tracker (free drive) has no lap times.
        if (cars[GameManagerBase.target].prog is not { } p) return;
        var (minSec, millis) = NumberTexts.Clock(p.GetCurrentLapTime());
        if (txtTimeCurrentMillis != null)
        {
            if (txtTimeCurrent != null) txtTimeCurrent.Content = minSec;
            txtTimeCurrentMillis.Content = millis;
        }
        else if (txtTimeCurrent != null) txtTimeCurrent.Content = Utils.FormatTimeAlternativeZero(p.GetCurrentLapTime());
        float last = p.GetLastLapTime(), best = p.GetBestLapTime();
        if (txtTimeLast != null && last != shownLast) txtTimeLast.Content = Utils.FormatTimeAlternativeZero(shownLast = last);
        if (txtTimeBest != null && best != shownBest) txtTimeBest.Content = Utils.FormatTimeAlternativeZero(shownBest = best);
        int laps = GameManagerRankedRace.Instance?.laps ?? 0;
        if (txtLapCount != null && (p.laps + 1 != shownLap || laps != shownLaps))
        {
            shownLap = p.laps + 1;
            shownLaps = laps;
            txtLapCount.Content = "Lap " + shownLap.ToString(CultureInfo.InvariantCulture) + "/" + laps.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A car passed a checkpoint in order; the followed car's difference pops up from lap 2 on.</summary>
    public virtual void PassedCheckpoint(CarProgressTracker c, int checkpoint)
    {
        if (!IsFollowed(c) || c.laps <= 0) return;
        Pop(c.GetTimeDiffCheckpoint(compareLapTimesTo, checkpoint));
    }

    /// <summary>A car completed a lap; the followed car's difference pops up from lap 2 on.</summary>
    public virtual void PassedFinish(CarProgressTracker c)
    {
        if (!IsFollowed(c) || c.laps <= 0) return;
        Pop(c.GetTimeDiffLap(compareLapTimesTo));
    }

    static bool IsFollowed(CarProgressTracker c)
    {
        var cars = GameManagerBase.cars;
        int t = GameManagerBase.target;
        return t >= 0 && t < cars.Count && cars[t].prog == c;
    }

    void Pop(float d)
    {
        if (timePopup == null) return;
        if (timePopup.txtTimeDiff is { } diff)
        {
            if (d != 0f)
            {
                diff.Content = (d > 0f ? "+" : "-") + Utils.FormatTime(MathF.Abs(d));
                diff.Color = d > 0f ? Slower : Faster;
                if (timePopup.txtInfo != null) timePopup.txtInfo.Content = compareLapTimesTo == CarProgressTracker.CompareTimeTo.Best ? "Best Lap" : "Last Lap";
            }
            else diff.Content = "";
        }
        timePopup.Pop();
    }
}
