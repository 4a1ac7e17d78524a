namespace LE;

/// <summary>What a decal draws: a picture from the decal catalog or a line of text.</summary>
public enum DecalType
{
    Texture = 0,
    Text = 1,
}
