using Apexline.Content.Cars;

namespace Apexline.Game.Vehicle;

/// <summary>
/// A visible wheel: the tyre transform the wheel spins and the renderers customisation dresses (rim,
/// tyre, caliper, brake disc, level of detail). The meshes live on the renderers.
/// </summary>
public class WheelModel : Component
{
    public Transform? tyre;
    public MeshRenderer? rimR, tyreR, brake, brakeDisc, lod;

    /// <summary>Destroys the wheel's object.</summary>
    public void Detroy() => SceneObject.Destroy(SceneObject);

    /// <summary>Camber in tenths of a degree, as a roll of the wheel model (its pitch and yaw stay).</summary>
    public void SetCamber(int o)
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalRotation = Rotations.Euler(e.X, e.Y, -o / 10f);
    }

    /// <summary>The wheel model of a wheel object: its own, or one made from the generated wheel's parts.</summary>
    public static WheelModel Of(SceneObject o)
    {
        if (o.GetComponent<WheelModel>() is { } m) return m;
        m = o.AddComponent<WheelModel>();
        if (o.GetComponent<WheelParts>() is { } p)
        {
            m.tyre = p.tyre;
            m.rimR = p.rim;
            m.tyreR = p.tyreRenderer;
            m.brake = p.caliper;
            m.brakeDisc = p.brakeDisc;
            m.lod = p.lod;
        }
        return m;
    }
}
