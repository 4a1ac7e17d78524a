namespace Apexline.Game.Race;

/// <summary>
/// A rotating needle (<see cref="UIGaugeRotate"/>) whose length also follows the fraction: its local
/// scale is (1, <see cref="lengthScale"/>(t), 1). A curve without keys keeps the needle's length.
/// Main thread.
/// </summary>
public class UIGaugeRotateAndScale : UIGaugeRotate
{
    /// <summary>The needle's length factor over the fraction of full scale.</summary>
    public Curve lengthScale = new();

    public override void ManualUpdate(float value)
    {
        base.ManualUpdate(value);
        // Only a reading the needle took changes its length (the base keeps t on a bad one).
        if (imgNeedle == null || lengthScale.Length == 0) return;
        float s = lengthScale.Evaluate(t);
        if (float.IsFinite(s)) imgNeedle.Transform.LocalScale = new Vector3(1f, s, 1f);
    }
}
