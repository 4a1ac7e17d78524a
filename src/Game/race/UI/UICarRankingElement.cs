using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>One row of the compact ranking.</summary>
public class UICarRankingElement : Component
{
    public Text? txtPlayerName, txtTimeDiff, txtRank;
    /// <summary>The gap mark above a row that does not follow the row before it.</summary>
    public Image? imgSeperator;
    public Image? imgFinished;
    public UIHighlightComponent[] highlight = [];
}
