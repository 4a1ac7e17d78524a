namespace Apexline.Game.Core;

/// <summary>The player-level table: experience needed and the reward of each level.</summary>
public sealed class PlayerLevels : AssetSingleton<PlayerLevels>
{
    /// <summary>Experience needed per level past the table.</summary>
    public int infiniteLevelMaxXP = 1000;

    public override void Init() => init = true;
}
