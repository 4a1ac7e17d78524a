using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// The cameras' own random draws (sides and distances of the trackside and finish shots, the replay's
/// random view), apart from the shared generator, so moving a camera never changes a race's draws.
/// Seeded the same at every run. Main thread.
/// </summary>
public static class CameraRandom
{
    const int Seed = 0x0CA3E7A5;

    /// <summary>The cameras' generator; renewed at every run.</summary>
    public static Random Shared { get; private set; } = new(Seed);

    static readonly bool ResetRegistered = GameRun.OnReset(static () => Shared = new Random(Seed));

    /// <summary>A float in [min, max].</summary>
    public static float Range(this Random r, float min, float max) => min + (max - min) * r.NextSingle();

    /// <summary>
    /// A track direction turned a quarter turn to a random side about the vertical axis (right when a
    /// draw in [0, 1) exceeds 0.5), normalised; a direction of length 1e-5 or less gives zero.
    /// </summary>
    public static Vector3 Side(Vector3 tangent, Random r)
    {
        var d = r.NextSingle() > 0.5f ? VectorMath.RightOf(tangent) : -VectorMath.RightOf(tangent);
        float len = d.Length();
        return len > 1e-5f ? d / len : Vector3.Zero;
    }
}
