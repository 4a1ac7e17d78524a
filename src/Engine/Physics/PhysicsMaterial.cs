namespace Apexline.Engine;

/// <summary>How two materials' values make the value of a contact. When the two colliders ask for
/// different rules, the later one in this list wins (Maximum over Multiply over Minimum over Average).</summary>
public enum MaterialCombine { Average = 0, Minimum = 1, Multiply = 2, Maximum = 3 }

/// <summary>
/// The surface of a collider, shared by every collider that names it: friction and bounciness with
/// their combine rules. Compared by reference (the game maps materials to its ground types), so
/// share one instance per surface. Values are read when a contact starts; change them before
/// colliders touch. Any thread may read; set on the main thread.
/// </summary>
public sealed class PhysicsMaterial(string name = "Material")
{
    /// <summary>The material of colliders that name none: friction 0.6, no bounce, averaged.</summary>
    public static readonly PhysicsMaterial Default = new("Default");

    public string Name { get; set; } = name;

    /// <summary>Coulomb friction coefficient, 0 or more (0 slides freely).</summary>
    public float Friction { get; set => field = float.IsFinite(value) && value > 0f ? value : 0f; } = 0.6f;

    /// <summary>Restitution, 0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness { get; set => field = float.IsFinite(value) ? Mathx.Clamp01(value) : 0f; }

    public MaterialCombine FrictionCombine { get; set; } = MaterialCombine.Average;
    public MaterialCombine BounceCombine { get; set; } = MaterialCombine.Average;

    /// <summary>The friction and bounciness of a contact between two materials (either may be null: the default).</summary>
    public static (float Friction, float Bounciness) Combine(PhysicsMaterial? a, PhysicsMaterial? b)
    {
        a ??= Default;
        b ??= Default;
        float f = Combine(a.Friction, b.Friction, (MaterialCombine)Math.Max((int)a.FrictionCombine, (int)b.FrictionCombine));
        float r = Combine(a.Bounciness, b.Bounciness, (MaterialCombine)Math.Max((int)a.BounceCombine, (int)b.BounceCombine));
        return (f, Mathx.Clamp01(r));
    }

    static float Combine(float x, float y, MaterialCombine rule) => rule switch
    {
        MaterialCombine.Minimum => MathF.Min(x, y),
        MaterialCombine.Multiply => x * y,
        MaterialCombine.Maximum => MathF.Max(x, y),
        _ => (x + y) * 0.5f,
    };

    public override string ToString() => Name;
}
