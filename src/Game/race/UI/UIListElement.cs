using Apexline.Engine.UI;

namespace Apexline.Game.Race;

/// <summary>One row of a full car list: which property of the car each text and image shows.</summary>
public class UIListElement : Component
{
    public enum TextOption { PlayerName = 0, Rank = 1, CarName = 2, CarClass = 3, TimeTotal = 4, TimeFastest = 5, RankDiff = 6 }

    public enum ImageOption { Highlight = 0, CarClassColor = 1, RankDiff = 2, RankIcon = 3 }

    public struct ElementPartText
    {
        public Text txt;
        public TextOption setTo;
    }

    public struct ElementPartImage
    {
        public Image img;
        public ImageOption setTo;
    }

    public ElementPartText[] txts = [];
    public ElementPartImage[] imgs = [];
}
