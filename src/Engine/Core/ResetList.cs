namespace Apexline.Engine;

/// <summary>
/// Resets of class-wide state, run in registration order. <see cref="RunState"/> keeps the engine's
/// and the game keeps its own. Any thread may add; <see cref="RunAll"/> runs on the caller's thread.
/// </summary>
public sealed class ResetList
{
    readonly Lock gate = new();
    readonly List<Action> resets = new();

    /// <summary>Adds a reset that runs at every later <see cref="RunAll"/>. Returns true, so a static field initializer can add.</summary>
    public bool Add(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (gate) resets.Add(reset);
        return true;
    }

    /// <summary>
    /// Runs every reset added so far. A class first touched by a reset adds its own for the next
    /// time, not this one: its state is fresh already.
    /// </summary>
    public void RunAll()
    {
        Action[] list;
        lock (gate) list = resets.ToArray();
        foreach (var r in list) r();
    }
}
