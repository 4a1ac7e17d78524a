namespace Apexline.Game.Race;

/// <summary>A pair of floats (ranges in data assets); a class, so holders of one instance share it. Null in an asset keeps the field's default.</summary>
[Serializable]
[JsonNullKeepsDefault]
public sealed class FloatVector2
{
    public float x;
    public float y;

    public FloatVector2() { }

    public FloatVector2(float xx, float yy)
    {
        x = xx;
        y = yy;
    }
}
