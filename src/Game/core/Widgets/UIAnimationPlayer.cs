using System.Collections;

namespace Apexline.Game.Core;

/// <summary>
/// Plays the interface's short animations on its object, in real time so paused screens animate too.
/// "UIScale0To1" grows the object from nothing to its full scale.
/// </summary>
public sealed class UIAnimationPlayer : Component
{
    public const string ScaleIn = "UIScale0To1";

    /// <summary>Real seconds an animation lasts.</summary>
    public float duration = 0.25f;

    Routine? playing;

    public bool IsPlaying => playing is { IsRunning: true };

    public void Play(string clip)
    {
        if (clip != ScaleIn)
        {
            Log.Warning("No animation " + clip + " on " + Name);
            return;
        }
        StopRoutine(playing);
        playing = StartRoutine(ScaleUp());
    }

    IEnumerator ScaleUp()
    {
        for (float t = 0f; t < duration; t += Time.UnscaledDeltaTime)
        {
            float k = 1f - (1f - t / duration) * (1f - t / duration); // eases out
            Transform.LocalScale = new Vector3(k, k, 1f);
            yield return null;
        }
        Transform.LocalScale = Vector3.One;
    }
}
