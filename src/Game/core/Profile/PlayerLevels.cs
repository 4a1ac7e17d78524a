namespace Apexline.Game.Core;

/// <summary>
/// The level table: the experience needed in each level and the reward of reaching it. Entry L is
/// granted when the player reaches level L; entry 0, the level a player starts at, is never granted.
/// Levels past the table need <see cref="infiniteLevelMaxXP"/> and grant <see cref="infiniteLevelReward"/>.
/// </summary>
public sealed class PlayerLevels : AssetSingleton<PlayerLevels>
{
    public PlayerLevel[] levels = [];

    /// <summary>Experience needed per level past the table.</summary>
    public int infiniteLevelMaxXP = 1000;

    /// <summary>The reward of every level past the table.</summary>
    public Reward infiniteLevelReward = new();

    public override void Init()
    {
        if (init) return;
        init = true;
        levels ??= [];
        infiniteLevelReward ??= new Reward();
        for (int l = 0; l < levels.Length; l++) levels[l].reward ??= new Reward();
    }

    bool InTable(int lvl) => lvl >= 0 && lvl < levels.Length;

    public int GetLevelMaxXP(int lvl) => InTable(lvl) ? levels[lvl].maxXP : infiniteLevelMaxXP;

    public Reward GetLevelRewards(int lvl) => InTable(lvl) ? levels[lvl].reward : infiniteLevelReward;

    public static bool PlayerLevelHasRewards(int playerLevel) => playerLevel >= 0;

    /// <summary>Grants the reward of reaching a level.</summary>
    public void UnlockLevelRewards(int playerLevel) => GetLevelRewards(playerLevel).Unlock();

    /// <summary>One level: the reward of reaching it and the experience needed in it.</summary>
    public struct PlayerLevel
    {
        public Reward reward;
        public int maxXP;
    }

    /// <summary>A remembered level and experience (the state before a race's experience was added).</summary>
    public struct TmpPlayerLevelState(int level, int xp)
    {
        public int level = level;
        public int xp = xp;
    }
}
