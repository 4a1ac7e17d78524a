using System.Numerics;

namespace Apexline.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light on an object: the directional sun (shines along the object's forward axis, casts the
/// shadow) or a point light (exhaust flashes, lamps) with a range. Colour and intensity multiply.
/// </summary>
public sealed class Light : Component
{
    static readonly List<Light> Live = new();
    static readonly bool ResetRegistered = RunState.OnNewRun(Live.Clear);

    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point or spot light in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Whether the sun casts shadows (point lights never do).</summary>
    public bool Shadows { get; set; } = true;

    public static IReadOnlyList<Light> AllEnabled => Live;

    protected override void OnEnabled() => Live.Add(this);
    protected override void OnDisabled() => Live.Remove(this);

    /// <summary>The light's direction of travel (its forward axis).</summary>
    public Vector3 Direction => Transform.Forward;
}
