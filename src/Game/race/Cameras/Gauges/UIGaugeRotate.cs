using Apexline.Engine.UI;

namespace Apexline.Game.Race;

/// <summary>
/// A rotating needle: its fraction <see cref="t"/> moves towards value ÷ <see cref="valueMax"/> by 1
/// per second of game time, and the needle turns about its own z axis from <see cref="angleMin"/>
/// (fraction 0) to <see cref="angleMax"/> (fraction 1, degrees), the fraction clamped to 0..1 for
/// the angle only. The needle's x and y angles are read once and kept. Main thread.
/// </summary>
public class UIGaugeRotate : UIGauge
{
    /// <summary>The needle's element (its pivot is the hub).</summary>
    public LayoutRect? imgNeedle;
    public float angleMin, angleMax;
    /// <summary>The value at <see cref="angleMax"/>, in the gauge's unit; refused at load unless a positive number.</summary>
    public float valueMax;
    /// <summary>The shown fraction of full scale (beyond 1 above full scale).</summary>
    public float t;
    /// <summary>The needle's own local x and y angles, kept while it turns.</summary>
    public float rX, rY;
    bool anglesRead;

    protected override void OnStart() => ReadAngles();

    void ReadAngles()
    {
        if (anglesRead || imgNeedle == null) return;
        var e = imgNeedle.Transform.LocalEulerAngles;
        (rX, rY) = (e.X, e.Y);
        anglesRead = true;
    }

    public override void ManualUpdate(float value)
    {
        // A bad reading or an unusable scale would turn the needle by NaN: keep it where it is.
        if (!float.IsFinite(value) || !(valueMax > 0f) || !float.IsFinite(valueMax)) return;
        t = Mathx.MoveTowards(t, value / valueMax, Time.DeltaTime);
        if (imgNeedle == null) return;
        ReadAngles();
        imgNeedle.Transform.LocalRotation = Rotations.Euler(rX, rY, angleMin + (angleMax - angleMin) * Mathx.Clamp01(t));
    }
}
