using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>The cameras of the waiting state: an orbit round the car. Main thread.</summary>
public class CameraManagerWaiting : Component
{
    public CamOrbit? camOrbit;

    /// <summary>Switches the group and its orbit (switched on, the orbit takes the camera).</summary>
    public void Toggle(bool v)
    {
        SceneObject.SetActive(v);
        camOrbit?.Toggle(v);
    }

    public void SetTarget(CarComponents c) => camOrbit?.SetTarget(c);

    public void PassCamRef(Camera cam)
    {
        if (camOrbit != null) camOrbit.cam = camOrbit.c = cam;
    }
}
