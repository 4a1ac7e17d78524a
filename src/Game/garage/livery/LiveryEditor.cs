using Apexline.Game.Core;

namespace LE;

/// <summary>
/// The livery editor: its constants, the mirror of the texture layout and the livery files of each
/// car (<c>LiveryEditor.Files.cs</c>). The editor scene's controller comes with the livery editor;
/// so far this holds its class-wide parts. Main thread only.
/// </summary>
public sealed partial class LiveryEditor : Component
{
    /// <summary>The texture layout puts the car's two sides on either side of this line (texture-plane y).</summary>
    public const float mirrorAxisY = 1.907f;

    /// <summary>The mirror of a texture-plane y across the sides' line.</summary>
    public static float MirrorY(float y) => (mirrorAxisY - y) + mirrorAxisY;

    /// <summary>The plain mirror of a texture-plane point: x and z kept, y mirrored.</summary>
    public static Vector3 GetMirroredPos(Vector3 pos) => new(pos.X, MirrorY(pos.Y), pos.Z);

    /// <summary>Stand-in: the editor's new group list entry; the panels come with the livery editor, so none yet.</summary>
    public static UIDecalGroupElement? NewDecalGroupUIElement() => null;

    /// <summary>The listing of the car the editor shows (empty at start).</summary>
    public LiveryInfo[] savedLiveries = [];
}
