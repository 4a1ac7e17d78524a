namespace Apexline.Game.Race;

/// <summary>A pair of integers (ranges and pairs in data and lists); a class, so holders of one instance share it.</summary>
[Serializable]
[JsonNullKeepsDefault]
public sealed class IntVector2
{
    public int x;
    public int y;

    public IntVector2() { }

    public IntVector2(int xx, int yy)
    {
        x = xx;
        y = yy;
    }
}
