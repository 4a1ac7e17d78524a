using Apexline.Engine.UI;

namespace Apexline.Game.Garage;

/// <summary>A decal option of the data (an icon and square, horizontal and vertical pictures); no operation uses it.</summary>
public sealed class DecalOption : DataAsset
{
    public ResourceRef<Sprite> icon = new();
    public ResourceRef<Texture> square = new();
    public ResourceRef<Texture> horizontal = new();
    public ResourceRef<Texture> vertical = new();
}
