using Apexline.Engine.UI;

namespace Apexline.Game.Race;

/// <summary>
/// A filling bar: its fraction <see cref="t"/> moves towards value ÷ <see cref="valueMax"/> by
/// <see cref="lerpSpeed"/> per second of game time and is the image's fill amount (which shows at
/// most all of it while <see cref="t"/> may go beyond 1). Main thread.
/// </summary>
public class UIGaugeImageFill : UIGauge
{
    /// <summary>The image whose fill amount shows the fraction.</summary>
    public Image? imgFill;
    /// <summary>The value of a full bar, in the gauge's unit; refused at load unless a positive number.</summary>
    public float valueMax;
    /// <summary>Fraction of full scale per second of game time.</summary>
    public float lerpSpeed = 0.1f;
    /// <summary>The shown fraction of full scale.</summary>
    public float t;

    public override void ManualUpdate(float value)
    {
        // A bad reading or an unusable scale would make the fraction NaN: keep the bar where it is.
        if (!float.IsFinite(value) || !(valueMax > 0f) || !float.IsFinite(valueMax)) return;
        t = Mathx.MoveTowards(t, value / valueMax, Time.DeltaTime * lerpSpeed);
        if (imgFill != null) imgFill.FillAmount = t;
    }
}
