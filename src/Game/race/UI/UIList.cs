using System.Globalization;
using Apexline.Engine.UI;
using Apexline.Game.Core;
using StrataUtils.Runtime;

namespace Apexline.Game.Race;

/// <summary>
/// The full scrolling list of the race's cars (waiting panel, results): rebuilt from scratch on each
/// <see cref="SetupRanking"/>, one row per car copied from the row template, or filled by the race
/// manager for a custom mode list. Main thread.
/// </summary>
public class UIList : Component
{
    public enum ListSetup { Default = 0, CustomGameMode = 1 }

    public ListSetup setup = ListSetup.Default;
    public UIListElement? templateRanking;
    public ScrollView? scrollRect;
    public List<SceneObject> rankingElements = new();
    public Sprite? spUp, spDown, spSame;

    protected override void OnCreated() => templateRanking?.SceneObject.SetActive(false);

    /// <summary>Rebuilds the list from the cars in the order given; with scrollToPlayer the player's row is scrolled into view.</summary>
    public virtual void SetupRanking(List<CarContainer> cars, bool scrollToPlayer)
    {
        ClearRanking();
        int player = 0;
        if (setup == ListSetup.CustomGameMode) GameManagerBase.I?.SetupRankingList(this);
        else
            for (int i = 0; i < cars.Count; i++)
            {
                // Without a row template there is nothing to fill.
                if (SpawnElement() is not { } row) break;
                SetupListElement(row, i, cars[i]);
                if (cars[i].comp is { isPlayer: true }) player = i;
            }
        if (!scrollToPlayer || scrollRect == null) return;
        Canvas.ForceUpdateCanvases();
        int n = cars.Count;
        scrollRect.VerticalNormalizedPosition = n <= 1 ? 1f : 1f - player / (float)(n - 1);
    }

    /// <summary>A new row beside the template; null without a template.</summary>
    public virtual UIListElement? SpawnElement()
    {
        if (templateRanking == null) return null;
        var o = UI.InstantiateUIPrefab(templateRanking.SceneObject, false);
        rankingElements.Add(o);
        return o.GetComponent<UIListElement>();
    }

    /// <summary>Fills a row's texts and images from a car at position index.</summary>
    public void SetupListElement(UIListElement row, int index, CarContainer c)
    {
        var p = c.prog;
        var data = c.comp.data;
        foreach (var part in row.txts)
            part.txt.Content = part.setTo switch
            {
                UIListElement.TextOption.PlayerName => c.comp.carUser?.username ?? "",
                UIListElement.TextOption.Rank => Utils.ranks[Math.Clamp(index, 0, Utils.ranks.Length - 1)],
                UIListElement.TextOption.CarName => data?.carName ?? "",
                UIListElement.TextOption.CarClass => data != null ? GameSettings.GetCarClassName(data.carClass) : "",
                UIListElement.TextOption.TimeTotal => Utils.FormatTimeAlternativeZero(p?.totalTime ?? 0f),
                UIListElement.TextOption.TimeFastest => Utils.FormatTimeAlternativeZero(p?.GetBestLapTime() ?? 0f),
                UIListElement.TextOption.RankDiff => RankDiffText(p?.GetRankDiff() ?? 0),
                _ => part.txt.Content,
            };
        foreach (var part in row.imgs) SetupImage(part, c);
    }

    void SetupImage(UIListElement.ElementPartImage part, CarContainer c)
    {
        var img = part.img;
        switch (part.setTo)
        {
            case UIListElement.ImageOption.Highlight:
                img.GetComponent<UIHighlightComponentImage>()?.UpdateState(c.comp.isPlayer);
                break;
            case UIListElement.ImageOption.CarClassColor:
                if (c.comp.data != null) img.Color = GameSettings.GetCarClassColor(c.comp.data.carClass);
                break;
            case UIListElement.ImageOption.RankDiff:
                int d = c.prog?.GetRankDiff() ?? 0;
                img.Sprite = d > 0 ? spUp : d < 0 ? spDown : spSame;
                break;
            case UIListElement.ImageOption.RankIcon:
                img.Sprite = Utils.I?.GetRankIcon(c.prog?.currentRank ?? 0);
                break;
        }
    }

    static string RankDiffText(int d) => d == 0 ? "" : d.ToString(CultureInfo.InvariantCulture);

    /// <summary>Destroys every row.</summary>
    public void ClearRanking()
    {
        foreach (var o in rankingElements) SceneObject.Destroy(o);
        rankingElements = new List<SceneObject>();
    }
}
