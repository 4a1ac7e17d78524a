using Apexline.Engine.UI;
using Apexline.Game.Race;

namespace Apexline.Game.Core;

/// <summary>The scene's way of telling the player something briefly: timed coloured messages, drawn by its message feed.</summary>
public sealed class UIPopupPanel : SceneSingleton<UIPopupPanel>
{
    /// <summary>Not used by the panel itself.</summary>
    public float next;

    /// <summary>The feed that shows the messages.</summary>
    public UIMessageFeed? feed;

    /// <summary>Shows a message in a colour for a number of game seconds.</summary>
    public void AddMessage(string msg, Color c, float time)
    {
        if (feed == null)
        {
            Log.Warning("The popup panel " + Name + " has no message feed: " + msg);
            return;
        }
        feed.AddMessage(msg, time, c, 1f);
    }

    /// <summary>
    /// A popup panel filling its parent, with a feed whose rows stack down from the top centre. With
    /// a sort order it carries its own canvas (drawn over the screens of lower orders).
    /// </summary>
    public static UIPopupPanel Build(Transform parent, int? sortOrder = null, Theme? theme = null)
    {
        theme ??= Theme.Default;
        var o = new SceneObject("PopupPanel", parent);
        o.SetActive(false); // its parts are wired before they come alive
        var node = ScreenBuilder.Wrap(o, theme).Fill();
        if (sortOrder is int order) o.AddComponent<Canvas>().SortOrder = order;
        o.AddComponent<CanvasGroup>().BlocksPointer = false; // messages never catch a click
        UIMessageFeed? feed = null;
        node.Group("Feed", f =>
        {
            f.Anchors(new Vector2(0.22f, 0.3f), new Vector2(0.78f, 0.96f));
            f.Panel("Message", row =>
            {
                row.Rect.AnchorMin = new Vector2(0f, 1f);
                row.Rect.AnchorMax = new Vector2(1f, 1f);
                row.Rect.Pivot = new Vector2(0.5f, 1f);
                row.Rect.SizeDelta = new Vector2(0f, 50f);
                row.Rect.AnchoredPosition = Vector2.Zero;
                var element = row.Object.AddComponent<UIMessageFeedElement>();
                element.rT = row.Rect;
                element.cG = row.Object.AddComponent<CanvasGroup>();
                row.Label("Text", "", theme.FontSize, Alignment.MiddleCenter, build: l =>
                {
                    l.Fill();
                    l.Rect.OffsetMin = new Vector2(18f, 7f);
                    l.Rect.OffsetMax = new Vector2(-18f, -7f);
                    element.t = l.Get<Text>();
                    element.t.ShadowOffset = new Vector2(2f, -2f);
                });
            }, color: new Color(0.05f, 0.06f, 0.08f, 0.82f));
            feed = f.Object.AddComponent<UIMessageFeed>();
            feed.templateObject = f["Message"].Object;
        });
        var panel = o.AddComponent<UIPopupPanel>();
        panel.feed = feed;
        o.SetActive(true);
        return panel;
    }
}
