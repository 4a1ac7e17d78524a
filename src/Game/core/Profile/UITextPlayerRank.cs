/*
 * Copies PlayerData.PlayerLevel into the text in OnStart; nothing here refreshes it when the level
 * changes later.
 */
using System.Globalization;
using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>The player's level as a number.</summary>
public sealed class UITextPlayerRank : Component
{
    public Text? txtRank;

    protected override void OnStart()
    {
        if (txtRank != null) txtRank.Content = PlayerData.PlayerLevel.ToString(CultureInfo.InvariantCulture);
    }
}
