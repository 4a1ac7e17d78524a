namespace Apexline.Game.Race;

/// <summary>
/// Base of the dashboard's display elements: the dashboard hands each gauge a number or a text
/// every frame while it is on; a kind of gauge takes what it shows and ignores the other. Main
/// thread; game time.
/// </summary>
public class UIGauge : Component
{
    /// <summary>Shows a number in the gauge's unit (a needle or bar gauge ignores one that is not finite).</summary>
    public virtual void ManualUpdate(float value) { }

    /// <summary>Shows a text.</summary>
    public virtual void ManualUpdate(string value) { }

    /// <summary>Whether the gauge would take a value now; the dashboard forms texts only for gauges that would.</summary>
    public virtual bool Due => true;
}
