using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>Base of the modes' results panels, with the full ranking list and the panel's buttons.</summary>
public abstract class UIGameOverBase : Component
{
    public UIList? ranking;

    public abstract void PanelSetup();

    public static void StartReplayPlayback() => GameManagerBase.I?.OnEnterReplayPlayback();

    public static void Restart() => Utils.ReloadCurrentScene();

    public static void LoadMainMenu() => Utils.LoadMainMenu();

    /// <summary>Shows position r ("1." …) and its icon.</summary>
    protected static void ShowPosition(Apexline.Engine.UI.Text? txtRank, Apexline.Engine.UI.Image? imgRank, int r)
    {
        if (txtRank != null) txtRank.Content = Utils.ranks[Math.Clamp(r, 0, Utils.ranks.Length - 1)];
        if (imgRank != null) imgRank.Sprite = Utils.I?.GetRankIcon(r);
    }

    /// <summary>The ranked race manager of the scene; null in any other.</summary>
    protected static GameManagerRanked? Ranked => GameManagerBase.I as GameManagerRanked;
}
