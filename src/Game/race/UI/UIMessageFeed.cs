using Apexline.Engine.UI;
using StrataUtils.Runtime;

namespace Apexline.Game.Race;

/// <summary>The parts of a message row: its rectangle, its opacity and its text (on the row template and every row).</summary>
public sealed class UIMessageFeedElement : Component
{
    public LayoutRect? rT;
    public CanvasGroup? cG;
    public Text? t;
}

/// <summary>
/// A stack of timed, coloured messages, the newest on top: each row grows to its zoom during the
/// first half of its time and back, stays for its time, fades out over a second and is removed.
/// Everything runs on game time, so the feed holds still while the game is paused. Main thread only.
/// </summary>
public sealed class UIMessageFeed : Component
{
    /// <summary>One shown message.</summary>
    public struct Message
    {
        public LayoutRect rT;
        public Text t;
        public CanvasGroup cG;
        /// <summary>Game second it was added.</summary>
        public float creationTime;
        /// <summary>Game second its fading starts.</summary>
        public float fadeTime;
        /// <summary>Peak scale, times the template's.</summary>
        public float zoomFactor;
    }

    /// <summary>The row template, holding a <see cref="UIMessageFeedElement"/>; hidden when the feed is created.</summary>
    public SceneObject? templateObject;

    /// <summary>The template's rectangle and text, the reference for placing and scaling rows.</summary>
    public Message templateMessage;

    /// <summary>The rows shown, oldest first.</summary>
    public List<Message> messages = new();

    /// <summary>Vertical gap between rows.</summary>
    public int padding = 10;

    /// <summary>Space added to a row's text height.</summary>
    public const float RowMargin = 15f;

    readonly List<float> heights = new();

    protected override void OnCreated()
    {
        messages = new List<Message>();
        if (templateObject == null) return;
        templateObject.SetActive(false);
        var e = templateObject.GetComponent<UIMessageFeedElement>();
        if (e?.rT == null || e.t == null)
        {
            Log.Error("old setup, update");
            return;
        }
        templateMessage = new Message { rT = e.rT, t = e.t, cG = e.cG! };
    }

    /// <summary>Shows a text in a colour for a number of game seconds, growing to zoom × the template's scale on the way.</summary>
    public void AddMessage(string s, float time, Color col, float zoom)
    {
        if (templateObject == null || templateMessage.rT == null)
        {
            Log.Error("old setup, update");
            return;
        }
        var copy = UI.InstantiateUIPrefab(templateObject, templateObject.Transform.Parent, false);
        var e = copy.GetComponent<UIMessageFeedElement>()!;
        var rT = e.rT!;
        var cG = e.cG ?? copy.AddComponent<CanvasGroup>();
        var t = e.t!;
        float now = Time.GameTime;
        t.Color = col;
        t.Content = s;

        var tr = templateMessage.rT;
        rT.Transform.LocalScale = tr.Transform.LocalScale;
        rT.AnchorMin = tr.AnchorMin;
        rT.AnchorMax = tr.AnchorMax;
        rT.OffsetMin = tr.OffsetMin;
        rT.OffsetMax = tr.OffsetMax;
        rT.AnchoredPosition = tr.AnchoredPosition;
        // The copy's text wraps at the template text's width, so it measures the message as the template would.
        float height = t.PreferredHeightAt(t.Rect.Size.X);
        rT.SetSize(1, height + RowMargin);

        messages.Add(new Message { rT = rT, t = t, cG = cG, creationTime = now, fadeTime = now + time, zoomFactor = zoom });
        if (messages.Count >= 2) Stack();
    }

    /// <summary>The newest row at y 0, each older one below the next newer by that one's height and the padding.</summary>
    void Stack()
    {
        heights.Clear();
        foreach (var m in messages) heights.Add(m.rT.Rect.Height);
        float y = 0f;
        for (int i = messages.Count - 1; i >= 0; i--)
        {
            var r = messages[i].rT;
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y);
            y -= heights[i] + padding;
        }
    }

    /// <summary>Removes every message.</summary>
    public void Clear()
    {
        foreach (var m in messages) SceneObject.Destroy(m.rT.SceneObject);
        messages.Clear();
    }

    protected override void OnUpdate()
    {
        float now = Time.GameTime, dt = Time.DeltaTime;
        float baseScale = templateMessage.rT != null ? templateMessage.rT.Transform.LocalScale.X : 1f;
        for (int i = messages.Count - 1; i >= 0; i--)
        {
            var m = messages[i];
            if (!Component.IsAlive(m.rT))
            {
                messages.RemoveAt(i); // destroyed with its parent or by others
                continue;
            }
            if (now >= m.fadeTime)
            {
                if (m.cG.Alpha > 0f) m.cG.Alpha -= dt;
                else
                {
                    SceneObject.Destroy(m.rT.SceneObject);
                    messages.RemoveAt(i);
                }
                continue;
            }
            bool growing = now - m.creationTime < (m.fadeTime - m.creationTime) * 0.5f;
            float target = growing ? baseScale * m.zoomFactor : baseScale;
            float s = m.rT.Transform.LocalScale.X;
            if (s != target) m.rT.Transform.LocalScale = new Vector3(Mathx.MoveTowards(s, target, dt));
        }
    }
}
