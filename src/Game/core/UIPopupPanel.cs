namespace Apexline.Game.Core;

/// <summary>Timed coloured messages on screen. No scene has one yet; callers use it only when it exists.</summary>
public sealed class UIPopupPanel : SceneSingleton<UIPopupPanel>
{
    /// <summary>The messages passed to the panel, newest last.</summary>
    public readonly List<(string Message, Color Color, float Time)> messages = new();

    public void AddMessage(string msg, Color c, float time) => messages.Add((msg, c, time));
}
