using Apexline.Engine.UI;
using StrataUtils.Runtime;

namespace Apexline.Game.Core;

/// <summary>A row of reward tiles made from a tile template.</summary>
public sealed class UIRewardGroup : Component
{
    /// <summary>Space between tiles, given to the row's layout group.</summary>
    public int spacing = 10;

    /// <summary>Where the tiles go (this object's own rectangle when unset).</summary>
    public LayoutRect? rT;

    /// <summary>The tile template (a <see cref="UIRewardElement"/>); one lying in the screen is switched off when the group starts.</summary>
    public SceneObject? prefab;

    /// <summary>Told when tiles were added, so it scrolls only when they overflow; optional.</summary>
    public UIScrollRectHelper? scrl;

    public List<UIRewardElement> elements = new();

    protected override void OnStart()
    {
        if (prefab is { IsTemplate: false }) prefab.SetActive(false);
        if ((rT?.SceneObject ?? SceneObject).GetComponent<HorizontalLayoutGroup>() is { } row) row.Spacing = spacing;
    }

    /// <summary>One tile per reward, in order, each marked by what the player has reached.</summary>
    public void AddRewards(IEnumerable<Reward> rewards, bool animate, bool showUnlockStatus)
    {
        foreach (var r in rewards) AddReward(r, animate, r.GetUnlockStatus(showUnlockStatus), false);
    }

    /// <summary>Adds one tile; the rank flag is kept for callers and changes nothing.</summary>
    public void AddReward(Reward r, bool animate, Reward.UnlockStatus unlockStatus, bool showRank)
    {
        var tile = UIRewardTiles.Instantiate(prefab, (rT ?? GetComponent<LayoutRect>())?.Transform ?? Transform);
        if (tile == null) return;
        tile.Setup(r, animate, unlockStatus);
        elements.Add(tile);
        scrl?.NotifyUpdate();
    }

    /// <summary>Destroys every tile.</summary>
    public void Clear()
    {
        foreach (var e in elements)
            if (Component.IsAlive(e)) SceneObject.Destroy(e.SceneObject);
        elements = new List<UIRewardElement>();
    }
}

/// <summary>Copies of the reward tile template.</summary>
static class UIRewardTiles
{
    /// <summary>A switched-on copy of a tile template (the shared one when none is given) under a parent; null (logged) without a tile.</summary>
    public static UIRewardElement? Instantiate(SceneObject? template, Transform parent)
    {
        template ??= Resources.Load<SceneObject>(UIRewardElement.TemplatePath);
        if (template == null) return null;
        var tile = UI.InstantiateUIPrefab<UIRewardElement>(template, parent, false);
        if (tile == null) Log.Error("The reward tile template " + template.Name + " has no " + nameof(UIRewardElement));
        return tile;
    }
}
