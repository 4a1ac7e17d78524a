using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>A label that cycles through suffixes in real time ("Loading", "Loading.", "Loading.." ...).</summary>
public sealed class UITextCycler : Component
{
    public Text? txt;
    /// <summary>The suffixes, shown one after another.</summary>
    public string[] add = [];
    /// <summary>Real seconds per step.</summary>
    public float delay = 0.5f;
    public string txtOriginal = "";
    /// <summary>The suffix shown.</summary>
    public int cur;
    /// <summary>Real time of the next step.</summary>
    public float timeNext;

    protected override void OnStart()
    {
        txtOriginal = txt?.Content ?? "";
        timeNext = Time.RealTime + delay;
    }

    protected override void OnUpdate()
    {
        float now = Time.RealTime;
        if (now <= timeNext || add.Length == 0) return;
        cur++;
        if (cur >= add.Length) cur = 0;
        timeNext = now + delay;
        if (txt != null) txt.Content = txtOriginal + add[cur];
    }

    /// <summary>A new base text, shown at once without a suffix.</summary>
    public void SetDefaultText(string s)
    {
        txtOriginal = s;
        if (txt != null) txt.Content = s;
        timeNext = Time.RealTime + delay;
    }
}
