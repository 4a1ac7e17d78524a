using Apexline.Content.Sounds;

namespace Apexline.Game.Race;

/// <summary>
/// The race scene's cameras ("Prefabs/Race/Cameras"): the camera with the audio listener (near plane
/// 0.05 m so the cockpit is not clipped, 60° to start, far plane 2,000 m, a switched-off
/// <see cref="DynamicFOV"/>), the wind source, and the four groups with their rigs. Driving order: 0 chase
/// near (the first start), 1 chase far, 2 cockpit, 3 high cockpit, 4 hood, 5 front bumper, 6 between
/// the front wheels; the cockpits play no wind. Replay: trackside, chase far, trackside 80 m ahead,
/// between the wheels, cockpit, none with wind. Full shake stays under 1° and 2 cm.
/// </summary>
public static class CamerasTemplate
{
    public const string Path = "Prefabs/Race/Cameras";

    /// <summary>The driving views' indices in cycling order (the meaning of "Cam").</summary>
    public const int ChaseNear = 0, ChaseFar = 1, Cockpit = 2, CockpitHigh = 3, Hood = 4, FrontBumper = 5, BetweenWheels = 6;

    public const float NearClip = 0.05f, FarClip = 2000f, StartFov = 60f;

    [Template(Path)]
    static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("Cameras");
        var m = root.AddComponent<CameraManager>();
        var camObject = new SceneObject("MainCamera", root.Transform);
        m.cam = camObject.AddComponent<Camera>();
        m.cam.NearClip = NearClip;
        m.cam.FarClip = FarClip;
        m.cam.FieldOfView = StartFov;
        m.cam.ClearFlags = CameraClearFlags.Sky;
        camObject.AddComponent<AudioListener>();
        camObject.AddComponent<DynamicFOV>().Enabled = false;

        var wind = new SceneObject("Wind", root.Transform).AddComponent<AudioSource>();
        wind.Clip = WindSound.Clip();
        wind.Loop = true;
        wind.PlayOnAwake = true;
        wind.Volume = 0f;
        wind.Enabled = false;
        m.audioWind = wind;

        m.camsWaiting = Group<CameraManagerWaiting>(root, "Waiting");
        m.camsWaiting.camOrbit = Orbit(m.camsWaiting.SceneObject, "Orbit");

        m.camsPlaying = Group<CameraManagerPlayer>(root, "Playing");
        var p = m.camsPlaying.SceneObject;
        m.camsPlaying.cams =
        [
            Chase<CameraPlayerThirdPerson>(p, "ChaseNear", wind: true),
            Chase<CameraPlayerThirdPersonFar>(p, "ChaseFar", wind: true),
            CockpitView(p, "Cockpit"),
            Rigid<CameraPlayerFirstPersonHigh>(p, "CockpitHigh", wind: false),
            Rigid<CameraPlayerHood>(p, "Hood", wind: true),
            Rigid<CameraPlayerFrontBumper>(p, "FrontBumper", wind: true),
            Rigid<CameraPlayerBetweenFrontWheels>(p, "BetweenWheels", wind: true),
        ];

        m.camsGameOver = Group<CameraManagerGameOver>(root, "GameOver");
        m.camsGameOver.camFinish = new SceneObject("Finish", m.camsGameOver.Transform).AddComponent<CamLookAtTarget>();
        m.camsGameOver.camOrbit = Orbit(m.camsGameOver.SceneObject, "Orbit");

        m.camsReplay = Group<CameraManagerReplay>(root, "Replay");
        var r = m.camsReplay.SceneObject;
        m.camsReplay.cams =
        [
            Trackside(r, "Trackside", 50f),
            Chase<CameraPlayerThirdPersonFar>(r, "ChaseFar", wind: false),
            Trackside(r, "TracksideFar", 80f),
            Rigid<CameraPlayerBetweenFrontWheels>(r, "BetweenWheels", wind: false),
            CockpitView(r, "Cockpit"),
        ];
        return root;
    }

    static T Group<T>(SceneObject root, string name) where T : Component, new() => new SceneObject(name, root.Transform).AddComponent<T>();

    static CamOrbit Orbit(SceneObject group, string name)
    {
        var o = new SceneObject(name, group.Transform).AddComponent<CamOrbit>();
        (o.distance, o.height, o.posOffset, o.moveToTargetAtStart) = (8f, 2.5f, new Vector3(0f, 0.6f, 0f), true);
        return o;
    }

    // A view starts switched off: its group switches on the chosen one.
    static T View<T>(SceneObject group, string name, bool wind) where T : CameraPlayer, new()
    {
        var v = new SceneObject(name, group.Transform).AddComponent<T>();
        v.Enabled = false;
        v.windSound = wind;
        return v;
    }

    static T Rigid<T>(SceneObject group, string name, bool wind) where T : CameraPlayer, new()
    {
        var v = View<T>(group, name, wind);
        Shake(v, 0.6f, 0.012f);
        return v;
    }

    static T Chase<T>(SceneObject group, string name, bool wind) where T : CameraPlayerThirdPerson, new()
    {
        var v = View<T>(group, name, wind);
        // 3 × (z − y) reaches 6 units of shake: 0.15° a unit keeps the pitch under 1°.
        Shake(v, 0.15f, 0.008f);
        return v;
    }

    static CameraPlayerFirstPerson CockpitView(SceneObject group, string name)
    {
        var v = View<CameraPlayerFirstPerson>(group, name, wind: false);
        Shake(v, 0.5f, 0.01f);
        return v;
    }

    static CameraReplayTrackside Trackside(SceneObject group, string name, float ahead)
    {
        var v = View<CameraReplayTrackside>(group, name, wind: false);
        v.distanceOffset = ahead;
        return v;
    }

    // Noise values stay within ±1 per component: the turn per unit (degrees) and the lift per unit
    // (metres) bound the full shake.
    static void Shake(CameraPlayer v, float degreesPerUnit, float metresPerUnit)
    {
        v.shakeRotationIntensity = degreesPerUnit;
        v.shakePositionIntensity = metresPerUnit;
        v.amplitudeLow = v.amplitudeHigh = 1f;
        v.frequencyLow = new Game.Core.MinMax(0.5f, 3f);
        v.frequencyHigh = new Game.Core.MinMax(2f, 8f);
    }
}
