using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>Marks the finish trigger of a track; its set-up paints the finish line. Main thread.</summary>
public sealed class TrackFinish : Component
{
    /// <summary>
    /// Paints the line on the ground at the track's finish, facing along the track, as wide as the
    /// road with the chequer repeating with the width; parented to the track root. No template: logged.
    /// </summary>
    public void Setup(TrackBase track)
    {
        var s = track.spline!;
        float fp = track.FinishP;
        if (Tracks.I?.prefabFinishLine.Value is not { } template)
        {
            Log.Error(track.LayoutName() + ": no finish line template in the track catalog");
            return;
        }
        var line = Utils.InstantiateAlignedToGround(template, s.getPoint(fp), TrackBase.Normalized(s.getTangent(fp)));
        var scale = new Vector3(s.GetWidth(fp) * 0.5f, 1f, 1f);
        line.Transform.LocalScale = scale;
        if (line.GetComponent<MeshRenderer>()?.MaterialInstance() is { } m) m.MainTextureScale = new Vector2(scale.X, scale.Y);
        line.Transform.SetParent(track.Transform.Root, true);
    }
}
