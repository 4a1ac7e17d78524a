/*
 * Holds post-processing settings as typed parameters grouped into effects, and works out which
 * values apply from the enabled volumes. A volume joins a shared static list while enabled and
 * carries a profile of effects. VolumeStack.Evaluate resets a caller's profile to the defaults,
 * then walks the volumes from low to high priority and copies in the parameters marked as
 * overridden. Values replace one another whole; nothing is blended. Parameters are matched by
 * position, so an effect's parameter list must keep one fixed order.
 */
using System.Numerics;

namespace Apexline.Engine;

/// <summary>A setting of a post-processing effect: a value and whether a volume overrides the default with it.</summary>
public abstract class VolumeParameter
{
    /// <summary>Whether this volume's value replaces the default (else the parameter takes no part).</summary>
    public bool OverrideState { get; set; }

    public abstract object? BoxedValue { get; }

    /// <summary>
    /// Copies the other parameter's value but not its OverrideState. Both must hold the same value
    /// type, or the cast in the implementation throws.
    /// </summary>
    internal abstract void Take(VolumeParameter other);
}

/// <summary>A parameter of type T. Bounded kinds clamp every value written.</summary>
public class VolumeParameter<T> : VolumeParameter
{
    T value;

    public VolumeParameter(T value, bool overrideState = false)
    {
        // Writes the field directly, past Limit: a derived class has not set its Min and Max yet
        // when this runs. The bounded kinds therefore assign Value again once their bounds are in
        // place.
        this.value = value;
        OverrideState = overrideState;
    }

    /// <summary>
    /// In the setter, the bare name value is the incoming argument, so the field needs "this.".
    /// Every write through here passes the derived class's Limit.
    /// </summary>
    public virtual T Value { get => value; set => this.value = Limit(value); }

    protected virtual T Limit(T v) => v;

    public override object? BoxedValue => value;

    /// <summary>
    /// Goes through Value, so the receiver's own limits apply rather than the source's. For a
    /// texture only the reference is copied, so both parameters then share it.
    /// </summary>
    internal override void Take(VolumeParameter other) => Value = ((VolumeParameter<T>)other).Value;

    /// <summary>Sets the value and marks it overridden.</summary>
    public void Override(T v)
    {
        Value = v;
        OverrideState = true;
    }

    public override string ToString() => value?.ToString() ?? "";
}

public sealed class FloatParameter : VolumeParameter<float>
{
    public FloatParameter(float value, bool overrideState = false) : base(value, overrideState) { }
    /// <summary>
    /// NaN and both infinities become 0; finite values pass unchanged.
    /// </summary>
    protected override float Limit(float v) => float.IsFinite(v) ? v : 0f;
}

/// <summary>A float kept at or above a minimum.</summary>
public sealed class MinFloatParameter : VolumeParameter<float>
{
    public MinFloatParameter(float value, float min, bool overrideState = false) : base(value, overrideState)
    {
        Min = min;
        // Repeats the write now that Min is known, so a starting value below it is raised.
        Value = value;
    }

    public float Min { get; }
    /// <summary>
    /// With Min 0, -2 gives 0 and 3 stays 3. The finite check comes first because MathF.Max would
    /// return NaN for NaN; positive infinity also falls to Min.
    /// </summary>
    protected override float Limit(float v) => float.IsFinite(v) ? MathF.Max(Min, v) : Min;
}

/// <summary>A float kept between a minimum and a maximum.</summary>
public sealed class ClampedFloatParameter : VolumeParameter<float>
{
    public ClampedFloatParameter(float value, float min, float max, bool overrideState = false) : base(value, overrideState)
    {
        Min = min;
        Max = max;
        // Must follow both bounds: before they are set, Limit would clamp to the range 0 to 0.
        Value = value;
    }

    public float Min { get; }
    public float Max { get; }
    /// <summary>
    /// For a range of 0 to 1, 1.4 gives 1 and -0.2 gives 0, while NaN and either infinity give Min.
    /// Math.Clamp throws when Min is above Max, so a reversed range fails in the constructor for a
    /// finite value.
    /// </summary>
    protected override float Limit(float v) => float.IsFinite(v) ? Math.Clamp(v, Min, Max) : Min;
}

/// <summary>An integer kept between a minimum and a maximum.</summary>
public sealed class ClampedIntParameter : VolumeParameter<int>
{
    public ClampedIntParameter(int value, int min, int max, bool overrideState = false) : base(value, overrideState)
    {
        Min = min;
        Max = max;
        Value = value;
    }

    public int Min { get; }
    public int Max { get; }
    /// <summary>
    /// With the range 2 to 8, 12 gives 8 and 0 gives 2. A minimum above the maximum throws.
    /// </summary>
    protected override int Limit(int v) => Math.Clamp(v, Min, Max);
}

public sealed class BoolParameter(bool value, bool overrideState = false) : VolumeParameter<bool>(value, overrideState);

/// <summary>A colour with the flags of how it is edited (high dynamic range, alpha, eye dropper).</summary>
public sealed class ColorParameter(Color value, bool hdr = false, bool showAlpha = true, bool showEyeDropper = true, bool overrideState = false)
    : VolumeParameter<Color>(value, overrideState)
{
    /// <summary>
    /// These three flags are fixed at construction and are not carried over by Take, which copies
    /// only the colour.
    /// </summary>
    public bool Hdr { get; } = hdr;
    public bool ShowAlpha { get; } = showAlpha;
    public bool ShowEyeDropper { get; } = showEyeDropper;
}

public sealed class TextureParameter(Texture? value, bool overrideState = false) : VolumeParameter<Texture?>(value, overrideState);

/// <summary>A texture sampled without filtering (film grain).</summary>
public sealed class NoInterpTextureParameter(Texture? value, bool overrideState = false) : VolumeParameter<Texture?>(value, overrideState);

public sealed class Vector2Parameter(Vector2 value, bool overrideState = false) : VolumeParameter<Vector2>(value, overrideState);
public sealed class Vector4Parameter(Vector4 value, bool overrideState = false) : VolumeParameter<Vector4>(value, overrideState);

public enum TonemappingMode { None, Neutral, ACES }
public enum FilmGrainLookup { Thin1, Thin2, Medium1, Medium2, Medium3, Medium4, Medium5, Medium6, Large01, Large02, Custom }
public enum DepthOfFieldMode { Off, Gaussian, Bokeh }

public sealed class TonemappingModeParameter(TonemappingMode value, bool overrideState = false) : VolumeParameter<TonemappingMode>(value, overrideState);
public sealed class FilmGrainLookupParameter(FilmGrainLookup value, bool overrideState = false) : VolumeParameter<FilmGrainLookup>(value, overrideState);
public sealed class DepthOfFieldModeParameter(DepthOfFieldMode value, bool overrideState = false) : VolumeParameter<DepthOfFieldMode>(value, overrideState);

/// <summary>One post-processing effect in a profile: an active flag and its parameters.</summary>
public abstract class VolumeEffect
{
    /// <summary>
    /// True for a newly made effect, so adding one to a volume's profile is enough for it to count.
    /// In an evaluated profile it instead tells whether some enabled volume has this effect active.
    /// </summary>
    public bool Active { get; set; } = true;

    /// <summary>The parameters in declaration order.</summary>
    public abstract IEnumerable<VolumeParameter> Parameters { get; }
}

public sealed class Bloom : VolumeEffect
{
    public MinFloatParameter Threshold { get; set; } = new(0.9f, 0f);
    public MinFloatParameter Intensity { get; set; } = new(0f, 0f);
    public ClampedFloatParameter Scatter { get; set; } = new(0.7f, 0f, 1f);
    public MinFloatParameter Clamp { get; set; } = new(65472f, 0f);
    public ColorParameter Tint { get; set; } = new(Color.White, false, false, true);
    public BoolParameter HighQualityFiltering { get; set; } = new(false);
    public ClampedIntParameter MaxIterations { get; set; } = new(6, 2, 8);
    public TextureParameter DirtTexture { get; set; } = new(null);
    public MinFloatParameter DirtIntensity { get; set; } = new(0f, 0f);
    /// <summary>
    /// Built from the current properties on each call, so a replaced parameter object is picked up.
    /// A new parameter must be listed here too, or Add will not mark it and Evaluate will neither
    /// reset nor override it.
    /// </summary>
    public override IEnumerable<VolumeParameter> Parameters => [Threshold, Intensity, Scatter, Clamp, Tint, HighQualityFiltering, MaxIterations, DirtTexture, DirtIntensity];
}

public sealed class ChromaticAberration : VolumeEffect
{
    public ClampedFloatParameter Intensity { get; set; } = new(0f, 0f, 1f);
    public override IEnumerable<VolumeParameter> Parameters => [Intensity];
}

public sealed class DepthOfField : VolumeEffect
{
    public DepthOfFieldModeParameter Mode { get; set; } = new(DepthOfFieldMode.Off);
    /// <summary>
    /// Start and end are each kept at zero or above on their own; setting one does not move the
    /// other.
    /// </summary>
    public MinFloatParameter GaussianStart { get; set; } = new(10f, 0f);
    public MinFloatParameter GaussianEnd { get; set; } = new(30f, 0f);
    public ClampedFloatParameter GaussianMaxRadius { get; set; } = new(1f, 0.5f, 1.5f);
    public BoolParameter HighQualitySampling { get; set; } = new(false);
    public override IEnumerable<VolumeParameter> Parameters => [Mode, GaussianStart, GaussianEnd, GaussianMaxRadius, HighQualitySampling];
}

public sealed class FilmGrain : VolumeEffect
{
    public FilmGrainLookupParameter Type { get; set; } = new(FilmGrainLookup.Thin1);
    public ClampedFloatParameter Intensity { get; set; } = new(0f, 0f, 1f);
    public ClampedFloatParameter Response { get; set; } = new(0.8f, 0f, 1f);
    public NoInterpTextureParameter Texture { get; set; } = new(null);
    public override IEnumerable<VolumeParameter> Parameters => [Type, Intensity, Response, Texture];
}

public sealed class ShadowsMidtonesHighlights : VolumeEffect
{
    /// <summary>
    /// Vector parameters use the base Limit, so components are stored exactly as given.
    /// </summary>
    public Vector4Parameter Shadows { get; set; } = new(new Vector4(1, 1, 1, 0));
    public Vector4Parameter Midtones { get; set; } = new(new Vector4(1, 1, 1, 0));
    public Vector4Parameter Highlights { get; set; } = new(new Vector4(1, 1, 1, 0));
    public MinFloatParameter ShadowsStart { get; set; } = new(0f, 0f);
    public MinFloatParameter ShadowsEnd { get; set; } = new(0.3f, 0f);
    public MinFloatParameter HighlightsStart { get; set; } = new(0.55f, 0f);
    public MinFloatParameter HighlightsEnd { get; set; } = new(1f, 0f);
    public override IEnumerable<VolumeParameter> Parameters => [Shadows, Midtones, Highlights, ShadowsStart, ShadowsEnd, HighlightsStart, HighlightsEnd];
}

public sealed class Tonemapping : VolumeEffect
{
    public TonemappingModeParameter Mode { get; set; } = new(TonemappingMode.None);
    public override IEnumerable<VolumeParameter> Parameters => [Mode];
}

public sealed class Vignette : VolumeEffect
{
    /// <summary>
    /// Written as Engine.Color because, inside this class, plain Color means the property being
    /// declared.
    /// </summary>
    public ColorParameter Color { get; set; } = new(Engine.Color.Black, false, false, true);
    public Vector2Parameter Center { get; set; } = new(new Vector2(0.5f, 0.5f));
    public ClampedFloatParameter Intensity { get; set; } = new(0f, 0f, 1f);
    /// <summary>
    /// The lower bound is 0.01, so writing 0 stores 0.01 and the value read back is above zero.
    /// </summary>
    public ClampedFloatParameter Smoothness { get; set; } = new(0.2f, 0.01f, 1f);
    public BoolParameter Rounded { get; set; } = new(false);
    public override IEnumerable<VolumeParameter> Parameters => [Color, Center, Intensity, Smoothness, Rounded];
}

public sealed class ColorAdjustments : VolumeEffect
{
    public FloatParameter PostExposure { get; set; } = new(0f);
    public ClampedFloatParameter Contrast { get; set; } = new(0f, -100f, 100f);
    public ColorParameter ColorFilter { get; set; } = new(Engine.Color.White, true, false, true);
    public ClampedFloatParameter HueShift { get; set; } = new(0f, -180f, 180f);
    public ClampedFloatParameter Saturation { get; set; } = new(0f, -100f, 100f);
    public override IEnumerable<VolumeParameter> Parameters => [PostExposure, Contrast, ColorFilter, HueShift, Saturation];
}

/// <summary>A set of post-processing effects, at most one of each kind.</summary>
public sealed class VolumeProfile
{
    readonly List<VolumeEffect> effects = new();

    /// <summary>
    /// A live view of the list, not a snapshot: later Add and Remove calls show through it.
    /// </summary>
    public IReadOnlyList<VolumeEffect> Components => effects;

    /// <summary>Adds an effect of a kind (or returns the one there is); with overrides, every parameter is marked overridden.</summary>
    public T Add<T>(bool overrides = false) where T : VolumeEffect, new()
    {
        // An effect already present is returned untouched, so the overrides argument has no
        // influence on it.
        if (TryGet<T>(out var existing)) return existing;
        var e = new T();
        // Only the flags change. The values stay at their defaults, so in a volume they replace
        // what lower-priority volumes set until they are given other values.
        if (overrides) foreach (var p in e.Parameters) p.OverrideState = true;
        effects.Add(e);
        return e;
    }

    public bool TryGet<T>(out T effect) where T : VolumeEffect
    {
        foreach (var e in effects)
            if (e is T t) { effect = t; return true; }
        // The result is null here despite its non-nullable type, so callers must check the return
        // value before using it.
        effect = null!;
        return false;
    }

    public bool Has<T>() where T : VolumeEffect => TryGet<T>(out _);

    public void Remove<T>() where T : VolumeEffect => effects.RemoveAll(e => e is T);

    /// <summary>
    /// Looks up by exact runtime type, for Evaluate, which has its kinds as Type values and not as
    /// type arguments. Null when the profile lacks the kind.
    /// </summary>
    internal VolumeEffect? Find(Type t) => effects.Find(e => e.GetType() == t);
}

/// <summary>
/// A global post-processing volume: its profile acts on every camera with post-processing on while
/// the component is enabled. Where volumes overlap, the higher <see cref="Priority"/> wins per parameter.
/// </summary>
public sealed class PostProcessVolume : Component
{
    static readonly List<PostProcessVolume> Live = new();
    /// <summary>
    /// Static initialisers run in textual order, so this must stay below Live, whose Clear method
    /// it hands to RunState.
    /// </summary>
    static readonly bool ResetRegistered = RunState.OnNewRun(Live.Clear);

    public VolumeProfile Profile { get; set; } = new();
    public float Priority { get; set; }

    public static IReadOnlyList<PostProcessVolume> AllEnabled => Live;

    /// <summary>
    /// Adds without checking for duplicates, so enabling and disabling must come in pairs.
    /// </summary>
    protected override void OnEnabled() => Live.Add(this);
    protected override void OnDisabled() => Live.Remove(this);
}

/// <summary>
/// The effects in force: every kind at its defaults (inactive), with the overridden parameters of the
/// enabled volumes' active effects laid over them in ascending priority.
/// </summary>
public static class VolumeStack
{
    /// <summary>
    /// Defaults runs parallel to this array by index. A new kind must be added here and to the Add
    /// calls in Evaluate, otherwise it is skipped or its lookup in the target profile gives null.
    /// </summary>
    static readonly Type[] Kinds = [typeof(Bloom), typeof(ChromaticAberration), typeof(DepthOfField), typeof(FilmGrain), typeof(ShadowsMidtonesHighlights), typeof(Tonemapping), typeof(Vignette), typeof(ColorAdjustments)];
    /// <summary>
    /// One pristine instance per kind, made through its parameterless constructor. Evaluate only
    /// reads them; a write here would change the starting point of every later evaluation.
    /// </summary>
    static readonly VolumeEffect[] Defaults = Kinds.Select(k => (VolumeEffect)Activator.CreateInstance(k)!).ToArray();
    /// <summary>
    /// Scratch list reused by every call, so two evaluations must not overlap.
    /// </summary>
    static readonly List<PostProcessVolume> Sorted = new();

    /// <summary>Fills a profile with the effects in force (the profile is reused between frames).</summary>
    public static void Evaluate(VolumeProfile into)
    {
        // Only an empty profile is filled. One that already has effects must contain every kind in
        // Kinds, since the lookup below assumes a match.
        if (into.Components.Count == 0)
        {
            into.Add<Bloom>(); into.Add<ChromaticAberration>(); into.Add<DepthOfField>(); into.Add<FilmGrain>();
            into.Add<ShadowsMidtonesHighlights>(); into.Add<Tonemapping>(); into.Add<Vignette>(); into.Add<ColorAdjustments>();
        }
        Sorted.Clear();
        // Sorting a copy leaves the volumes' own list in the order they were enabled.
        Sorted.AddRange(PostProcessVolume.AllEnabled);
        // Ascending, so the highest priority is written last and wins. List.Sort is not stable, so
        // the order among equal priorities is not guaranteed.
        Sorted.Sort((a, b) => a.Priority.CompareTo(b.Priority));
        for (int k = 0; k < Kinds.Length; k++)
        {
            var kind = Kinds[k];
            var target = into.Find(kind)!;
            var defaults = Defaults[k];
            // Steps through both parameter lists together, pairing them by position. Without this
            // reset, values from the previous evaluation would remain after their volume was
            // disabled.
            using (var t = target.Parameters.GetEnumerator())
                foreach (var d in defaults.Parameters)
                {
                    t.MoveNext();
                    t.Current.Take(d);
                }
            target.Active = false;
            foreach (var v in Sorted)
            {
                var e = v.Profile.Find(kind);
                if (e == null || !e.Active) continue;
                // One active effect is enough to switch the kind on, even if none of its
                // parameters is overridden.
                target.Active = true;
                using var src = e.Parameters.GetEnumerator();
                foreach (var p in target.Parameters)
                {
                    src.MoveNext();
                    // Suppose a volume of priority 0 overrides Bloom's Intensity with 0.5 and one
                    // of priority 1 overrides only Scatter with 0.3. The result is Intensity 0.5,
                    // Scatter 0.3 and Threshold at its default 0.9.
                    if (src.Current.OverrideState) p.Take(src.Current);
                }
            }
        }
    }
}
