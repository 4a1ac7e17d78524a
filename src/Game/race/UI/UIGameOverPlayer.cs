using System.Collections;
using System.Globalization;
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// The results' profile block: the player's icon and name, level and an experience bar that, after a
/// second of game time, counts the race's experience up 10 points a frame, showing each level reached
/// with its reward. Main thread; hiding the block ends the count where it is.
/// </summary>
public class UIGameOverPlayer : Component
{
    public Image? imgPlayerIcon, imgPlayerXpBar;
    public Text? txtPlayerName, txtPlayerLevel, txtXpGained, txtXpProgress;
    public UIRewardGroup? rewards;

    public void Setup()
    {
        var m = GameManagerBase.I as GameManagerRanked;
        if (GameManagerBase.playerCarIndex < GameManagerBase.cars.Count && GameManagerBase.cars[GameManagerBase.playerCarIndex].comp.carUser is { } u)
        {
            if (imgPlayerIcon != null) imgPlayerIcon.Sprite = u.icon;
            if (txtPlayerName != null) txtPlayerName.Content = u.username;
        }
        int xp = m?.xpGained ?? 0;
        if (txtPlayerLevel != null) txtPlayerLevel.Content = Dec(PlayerData.PlayerLevel);
        if (txtXpGained != null) txtXpGained.Content = "+" + Dec(xp) + "XP";
        Show(PlayerData.PlayerCurrentLevelXP, PlayerData.PlayerCurrentLevelMaxXP);
        StartRoutine(Progress(m?.playerOldState ?? new PlayerLevels.TmpPlayerLevelState(PlayerData.PlayerLevel, PlayerData.PlayerCurrentLevelXP), xp));
    }

    /// <summary>Counts xp points up from the old state, 10 a frame after a second.</summary>
    public IEnumerator Progress(PlayerLevels.TmpPlayerLevelState old, int xp)
    {
        int level = old.level;
        int current = old.xp;
        int max = MaxXP(level);
        if (txtPlayerLevel != null) txtPlayerLevel.Content = Dec(level);
        Show(current, max);
        yield return Wait.Seconds(1f);
        while (xp > 0)
        {
            int add = Math.Min(xp, 10);
            current += add;
            xp -= add;
            if (current > max)
            {
                level++;
                current -= max;
                max = MaxXP(level);
                if (txtPlayerLevel != null) txtPlayerLevel.Content = Dec(level);
                if (PlayerLevels.I is { } levels) rewards?.AddReward(levels.GetLevelRewards(level), true, Reward.UnlockStatus.Unlocked, false);
            }
            Show(current, max);
            yield return Wait.NextFrame;
        }
    }

    static int MaxXP(int level) => PlayerLevels.I?.GetLevelMaxXP(level) ?? PlayerData.PlayerCurrentLevelMaxXP;

    void Show(int current, int max)
    {
        if (txtXpProgress != null) txtXpProgress.Content = Dec(current) + "/" + Dec(max);
        if (imgPlayerXpBar != null) imgPlayerXpBar.FillAmount = max > 0 ? current / (float)max : 0f;
    }

    static string Dec(int i) => i.ToString(CultureInfo.InvariantCulture);
}
