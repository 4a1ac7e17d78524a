using System.Globalization;
using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>The experience bar of the player's current level, with "250/1000" beside it when there is a text.</summary>
public sealed class UIPlayerLevelProgressBar : Component
{
    public Image? imgLevelProgressBar;
    public Text? txtLevelProgress;

    protected override void OnStart()
    {
        if (imgLevelProgressBar != null) imgLevelProgressBar.FillAmount = PlayerData.PlayerLevelProgress;
        if (txtLevelProgress != null)
            txtLevelProgress.Content = PlayerData.PlayerCurrentLevelXP.ToString(CultureInfo.InvariantCulture) + "/" +
                PlayerData.PlayerCurrentLevelMaxXP.ToString(CultureInfo.InvariantCulture);
    }
}
