namespace Apexline.Game.Core;

/// <summary>Stand-in: the game-wide audio levels (so far only the stored sound volume, applied after each scene load).</summary>
public sealed class AudioManager : SceneSingleton<AudioManager>
{
    /// <summary>The applied sound level, 0..1.</summary>
    public float soundLevel = 0.5f;

    /// <summary>Applies the stored sound volume.</summary>
    public void SetVolumeSound() => SetVolumeSound(GameSettings.VolumeSounds / 100f);

    public void SetVolumeSound(float level) => soundLevel = Mathx.Clamp01(level);
}
