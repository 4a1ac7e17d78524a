namespace Apexline.Game.Race;

/// <summary>A pair of floats.</summary>
public struct FloatVector2(float x, float y)
{
    public float x = x;
    public float y = y;
}
