using Apexline.Engine.UI;
using System.Globalization;

namespace Apexline.Game.Race;

/// <summary>
/// A text read-out, changed at most once per <see cref="delay"/> seconds of game time: a number is
/// shown with two decimals whenever <see cref="decimals"/> is above 0 (whatever the count), else as
/// its whole part rounded down; a text as it is. A number that is not finite is skipped without
/// using up the delay. Main thread.
/// </summary>
public class UIgaugeText : UIGauge
{
    /// <summary>Seconds of game time between changes.</summary>
    public float delay = 0.1f;
    public int decimals;
    public Text? txt;
    /// <summary>Game time after which the next value is taken.</summary>
    public float nextUpdate;

    public override bool Due => Time.GameTime > nextUpdate;

    public override void ManualUpdate(float value)
    {
        // (int) of NaN or of a huge number is no reading.
        if (!Due || !float.IsFinite(value) || MathF.Abs(value) >= int.MaxValue) return;
        nextUpdate = Time.GameTime + delay;
        string s = decimals > 0 ? value.ToString("0.00", CultureInfo.InvariantCulture) : ((int)MathF.Floor(value)).ToString(CultureInfo.InvariantCulture);
        if (txt != null) txt.Content = s;
    }

    public override void ManualUpdate(string value)
    {
        if (!Due) return;
        nextUpdate = Time.GameTime + delay;
        if (txt != null) txt.Content = value;
    }
}
