namespace Apexline.Game.Online;

/// <summary>What an online session plays.</summary>
public enum GameplayMode
{
    Freedrive = 0,
    Race = 1,
}
