using Apexline.Content.Tracks;

namespace Apexline.Game.Race;

/// <summary>
/// An arch over the road: two optional pillars and a bridge with its banner, which the set-up
/// stretches between the pillars (the bridge is 40 m long at scale 1, 1.3 m shorter than the span
/// between pillar centres). Main thread.
/// </summary>
public sealed class TrackCheckpointModel : Component
{
    public SceneObject? pillarLeft, pillarRight, bridge, bridgeBanner;

    /// <summary>The arch's model: its own, else one made from the content's <see cref="ArchParts"/>.</summary>
    public static TrackCheckpointModel Of(SceneObject arch)
    {
        if (arch.GetComponent<TrackCheckpointModel>() is { } m) return m;
        m = arch.AddComponent<TrackCheckpointModel>();
        if (arch.GetComponent<ArchParts>() is { } parts)
        {
            m.pillarLeft = parts.pillarLeft;
            m.pillarRight = parts.pillarRight;
            m.bridge = parts.bridge;
            m.bridgeBanner = parts.bridgeBanner;
        }
        return m;
    }

    /// <summary>
    /// Stands the pillars at pL and pR facing along dir (horizontal), stretches the bridge between
    /// them and hangs the banner over pathCenter. A span of 1.3 m or less (a failed pillar
    /// computation, a zero tangent) leaves no bridge to stretch: the bridge is hidden and it is logged.
    /// </summary>
    public void Setup(Vector3 pL, Vector3 pR, Vector3 dir, Vector3 pathCenter)
    {
        var e = TrackBase.Normalized(dir with { Y = 0f });
        var facing = e == Vector3.Zero ? Quaternion.Identity : Rotations.LookRotation(e, Vector3.UnitY);
        pillarLeft?.Transform.SetPositionAndRotation(pL, facing);
        pillarRight?.Transform.SetPositionAndRotation(pR, facing);
        if (bridge == null) return;
        float span = Vector3.Distance(pL, pR);
        if (span <= 1.3f)
        {
            bridge.SetActive(false);
            Log.Error(Name + ": pillars " + span.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " m apart, no bridge between them");
            return;
        }
        bridge.Transform.LocalScale = new Vector3(1f, 1f, (span - 1.3f) / 40f);
        var banner = bridgeBanner!.Transform;
        var local = banner.LocalPosition;
        var mid = (pL + pR) * 0.5f;
        local.Z = banner.Parent != null ? banner.Parent.InverseTransformPoint(mid).Z : mid.Z;
        banner.LocalPosition = local;
        local.Z += banner.InverseTransformPoint(pathCenter).Z;
        banner.LocalPosition = local;
        banner.LocalScale = new Vector3(1f, 1f, 1f / bridge.Transform.LocalScale.Z);
    }
}
