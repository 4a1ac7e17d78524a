using System.Collections;

namespace Apexline.Game.Core;

/// <summary>The first scene's hand-over: from its first frame, waits 0.5 s and then <see cref="loadAfter"/> seconds, and loads the main menu.</summary>
public sealed class AppInit : Component
{
    /// <summary>Extra seconds of game time before the main menu loads.</summary>
    public float loadAfter = 1f;

    Routine? running;

    protected override void OnStart() => running = StartRoutine(HandOver());

    /// <summary>Starts the second step (wait <see cref="loadAfter"/>, then load the main menu) at once, in place of the first.</summary>
    public void LoadAsync()
    {
        StopRoutine(running);
        running = StartRoutine(LoadAfterWait());
    }

    IEnumerator HandOver()
    {
        yield return Wait.Seconds(0.5f);
        yield return LoadAfterWait();
    }

    IEnumerator LoadAfterWait()
    {
        yield return Wait.Seconds(loadAfter);
        Utils.I?.LoadLevel(Utils.MainMenuScene, GameSettings.GameType.Default);
    }
}
