using Apexline.Engine.UI;
using Apexline.Game.Core;
using Apexline.Game.Garage;
using Apexline.Game.Vehicle;

namespace Apexline.TestSupport;

/// <summary>
/// Cars of the catalog driven by the player's controls, for tests and benchmarks: the catalogs
/// loaded over the generated content, a player's car set up as a race sets it up, the driving
/// controls, and input that a test computes frame by frame (a pad driven round a path).
/// </summary>
public static class DrivingScenes
{
    /// <summary>The car, garage and settings catalogs of the game over its generated content, and the game's layer matrix.</summary>
    public static void Catalogs()
    {
        Resources.RegisterTemplates(typeof(GameRun).Assembly);
        ContentScenes.Register(Runtime.Current);
        AssetSingleton<AssetBundleLoader>.Load();
        AssetSingleton<Cars>.Load();
        AssetSingleton<GameSettings>.Load();
        AssetSingleton<Customization>.Load();
        CarLayers.SetupLayerCollisions();
    }

    /// <summary>The driving controls of a race, with a scheme chosen (before the hub starts).</summary>
    public static UIPlayerControls Controls(int scheme)
    {
        Preferences.SetInt("S_C", scheme);
        Resources.RegisterTemplates(typeof(GameRun).Assembly);
        return SceneObject.Instantiate(Resources.Template(PlayerControlsScreen.Path)!).GetComponent<UIPlayerControls>()!;
    }

    /// <summary>
    /// Car <paramref name="id"/> of the catalog at a pose, driven by the player: spawned, given the
    /// player's driver, set up with the player's look, its driver active (as after the countdown).
    /// The controls, when given, write into its record.
    /// </summary>
    public static CarComponents PlayerCar(int id, Vector3 position, Quaternion rotation, UIPlayerControls? controls = null, bool sound = false)
    {
        var c = Cars.SpawnPrefab(id, position, rotation, false) ?? throw new InvalidOperationException("no car " + id);
        var player = c.SceneObject.AddComponent<CarPlayer>();
        c.Setup(CarCustomization.GetCarCustomizationPlayer(id), GameSettings.Difficulty.Normal, sound);
        if (controls != null) controls.car = player.ctrl;
        player.Active = true;
        return c;
    }

    /// <summary>The centre of an element on screen, pixels from the bottom left.</summary>
    public static Vector2 ScreenCentre(SceneObject element)
    {
        Canvas.ForceUpdateCanvases();
        var r = element.GetComponent<LayoutRect>()!.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }
}

/// <summary>Plays recorded input scripts one after the other, each from its own frame 0 (nothing held over from the one before).</summary>
public sealed class ScriptPlayback : IInputDevice
{
    public InputScript Script = new();
    public InputFrame Read() => Script.Read();
}

/// <summary>Input computed each frame by a test: held state carries over, <see cref="Drive"/> changes it before each frame is read.</summary>
public sealed class LiveInput : IInputDevice
{
    // Two frames in turn, as a window's input keeps them: the last one read stays whole for a frame.
    readonly InputFrame[] frames = [new(), new()];
    int last;

    /// <summary>Changes the coming frame (called once per frame, before anything reads input).</summary>
    public Action<InputFrame>? Drive;

    public InputFrame Read()
    {
        var f = frames[last ^ 1];
        frames[last].CopyHeldTo(f);
        Drive?.Invoke(f);
        last ^= 1;
        return f;
    }
}

/// <summary>
/// A player at a standard controller driving a car round a path on the default bindings: the left
/// stick steers toward a point ahead (through the inverse of the controls' steering curve), the right
/// trigger holds the speed of the path's profile and the left trigger brakes for the corners.
/// </summary>
public sealed class PadDriver(CarComponents car, PathFollower follower, Func<float, float> steeringCurve)
{
    public readonly PathFollower Follower = follower;

    /// <summary>Sets the pad's axes for the coming frame.</summary>
    public void Drive(InputFrame f)
    {
        var v = car.vehicle!;
        var path = Follower.Path;
        int i = Follower.Track(v.Transform.Position);

        float speed = v.getForwardSpeed();
        int k = (i + (int)(Mathx.Clamp(speed * 0.45f + 5f, 6f, 40f) / path.Step)) % path.Count;
        float steer = CarDriver.SteerToward(v, path.Points[k]);
        f.Axes[ControllerMap.AxisName(ControllerMap.LeftStickX)] = InverseCurve(steer);

        int ahead = (i + (int)(speed * 0.3f / path.Step)) % path.Count;
        float err = MathF.Min(Follower.Speeds[i], Follower.Speeds[ahead]) - speed;
        f.Axes[ControllerMap.AxisName(ControllerMap.RightTrigger)] = err > 0f ? Mathx.Clamp(err * 0.35f, 0f, 1f) : 0f;
        // The player's brake curve is progressive: press deeper for the same brake.
        f.Axes[ControllerMap.AxisName(ControllerMap.LeftTrigger)] = err < -0.5f ? MathF.Sqrt(Mathx.Clamp((-err - 0.5f) * 0.25f, 0f, 1f)) : 0f;
    }

    // The stick deflection that the steering curve turns into s (the curve rises, so halving finds it).
    float InverseCurve(float s)
    {
        float lo = -1f, hi = 1f;
        for (int n = 0; n < 24; n++)
        {
            float mid = (lo + hi) * 0.5f;
            if (steeringCurve(mid) < s) lo = mid;
            else hi = mid;
        }
        return (lo + hi) * 0.5f;
    }
}
