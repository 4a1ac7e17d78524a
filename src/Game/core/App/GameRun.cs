namespace Apexline.Game.Core;

/// <summary>
/// The game's class-wide state belongs to one run of the engine. A real run has one; tests and
/// benchmarks make many in one process. Each class registers its reset where its state is declared
/// (a static field initializer or static constructor, so once per process); every new engine run
/// (<see cref="RunState.NewRun"/>, called by the host) runs them, and a test may reset the game alone
/// with <see cref="ResetClassWideState"/>. Any thread may register; resets run on the caller's thread.
/// </summary>
public static class GameRun
{
    static readonly ResetList Resets = new();

    // The engine's new run starts the game's state fresh as well.
    static GameRun() => RunState.OnNewRun(ResetClassWideState);

    /// <summary>
    /// Registers a reset that puts the caller's class-wide state back as declared; it runs at every
    /// later reset, in registration order. Returns true, so a static field initializer can register.
    /// </summary>
    public static bool OnReset(Action reset) => Resets.Add(reset);

    /// <summary>Forgets every class-wide state of the game (a new run does it; tests may call it too).</summary>
    public static void ResetClassWideState() => Resets.RunAll();
}
