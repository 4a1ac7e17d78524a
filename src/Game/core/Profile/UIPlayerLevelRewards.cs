using System.Globalization;
using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>
/// The profile's list of level rewards: the player's level, then one tile per level of the table.
/// A tile is labelled with the level whose reaching grants it and marked earned exactly when the
/// player has reached that level, so the list shows as earned what was granted. The table's first
/// entry is the level a player starts at, which grants nothing, and has no tile.
/// </summary>
public sealed class UIPlayerLevelRewards : Component
{
    public SceneObject? prefabReward;
    public LayoutRect? layoutGroup;
    public Text? txtPlayerLevel;

    public readonly List<UIRewardElement> tiles = new();

    /// <summary>Whether the reward of reaching a level has been granted to a player at a level.</summary>
    public static bool IsEarned(int level, int playerLevel) => level >= 1 && level <= playerLevel;

    public static string LevelLabel(int level) => "Rank " + level.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        int playerLevel = PlayerData.PlayerLevel;
        if (txtPlayerLevel != null) txtPlayerLevel.Content = LevelLabel(playerLevel);
        if (prefabReward is { IsTemplate: false }) prefabReward.SetActive(false);
        var levels = PlayerLevels.I?.levels ?? [];
        var parent = layoutGroup?.Transform ?? Transform;
        for (int level = 1; level < levels.Length; level++)
        {
            var tile = UIRewardTiles.Instantiate(prefabReward, parent);
            if (tile == null) return;
            tile.Setup(levels[level].reward, false, IsEarned(level, playerLevel) ? Reward.UnlockStatus.Unlocked : Reward.UnlockStatus.Locked);
            if (tile.txtRank != null) tile.txtRank.Content = LevelLabel(level);
            tiles.Add(tile);
        }
    }
}
