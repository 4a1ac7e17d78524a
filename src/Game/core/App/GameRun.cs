using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using SerializationCustom;

namespace Apexline.Game.Core;

/// <summary>
/// The game's class-wide state belongs to one run of the engine. A real run has one; tests and
/// benchmarks make many in one process, so <see cref="ResetClassWideState"/> starts the next run fresh.
/// </summary>
public static class GameRun
{
    static readonly List<Action> Resets = new();

    /// <summary>Registers a reset for state made at run time (the loaded catalogs); it runs at the next reset.</summary>
    public static void OnReset(Action reset) => Resets.Add(reset);

    /// <summary>Forgets every class-wide state of the game (called before a new run).</summary>
    public static void ResetClassWideState()
    {
        var list = Resets.ToArray();
        Resets.Clear();
        foreach (var r in list) r();
        Save.ResetForNewRun();
        Utils.Quitting = false;
        GameSettings.gameType = GameSettings.GameType.Default;
        UILoadingRandomBackground.useScreenshots = true;
        UIControlsSteeringTilt.RotateCamera = true;
        UIControlsSteeringTilt.TiltAngle = 0f;
        CameraManagerPlayer.ResetSettings();
    }
}
