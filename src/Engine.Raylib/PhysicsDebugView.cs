using System.Numerics;
using Raylib_cs;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// Draws the physics debug lines (collider outlines, contact points) over each camera's picture when
/// switched on; off by default. Main thread, inside a camera's 3D pass.
/// </summary>
public static class PhysicsDebugView
{
    static readonly List<DebugLine> Lines = new();

    public static bool Enabled { get; set; }

    /// <summary>Colliders further than this from the camera are left out (metres).</summary>
    public static float Range { get; set; } = 150f;

    internal static void Draw(Vector3 cameraPosition)
    {
        if (!Enabled) return;
        Lines.Clear();
        PhysicsDebug.Collect(Lines, cameraPosition, Range);
        foreach (var l in Lines)
        {
            var c = new Raylib_cs.Color(Engine.Color.ToByte(l.Color.R), Engine.Color.ToByte(l.Color.G), Engine.Color.ToByte(l.Color.B), (byte)255);
            // The backend mirrors Z for OpenGL; so do the lines.
            Raylib.DrawLine3D(new Vector3(l.A.X, l.A.Y, -l.A.Z), new Vector3(l.B.X, l.B.Y, -l.B.Z), c);
        }
    }
}
