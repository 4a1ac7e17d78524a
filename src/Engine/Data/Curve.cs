using System.Text.Json;
using System.Text.Json.Serialization;

namespace Apexline.Engine;

/// <summary>One key of a <see cref="Curve"/>: a time, a value and the slopes into and out of it.</summary>
[JsonConverter(typeof(KeyframeJsonConverter))]
public struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f) : IEquatable<Keyframe>
{
    public float Time = time;
    public float Value = value;
    public float InTangent = inTangent;
    public float OutTangent = outTangent;

    public readonly bool Equals(Keyframe o) => Time == o.Time && Value == o.Value && InTangent == o.InTangent && OutTangent == o.OutTangent;
    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);
    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);
    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);
}

/// <summary>What a curve does before its first key and after its last.</summary>
public enum CurveWrap
{
    /// <summary>Same as <see cref="Hold"/>.</summary>
    Default = 0,
    /// <summary>Holds the end values.</summary>
    Hold = 1,
    /// <summary>Repeats the keyed range.</summary>
    Loop = 2,
    /// <summary>Runs the keyed range back and forth.</summary>
    PingPong = 4,
}

/// <summary>
/// A keyframed float curve, evaluated as a cubic Hermite spline through its keys (keys sorted by time).
/// A key with an infinite tangent holds its value up to the next key. In JSON a curve is
/// {"keys": [[time, value, inTangent, outTangent], ...], "preWrap": "Hold", "postWrap": "Hold"}.
/// </summary>
public sealed class Curve
{
    Keyframe[] keys;

    public Curve() => keys = [];

    public Curve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Sort();
    }

    /// <summary>The keys, sorted by time. Reading gives a copy; writing replaces (and sorts) them.</summary>
    [JsonPropertyName("keys")]
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            keys = value == null ? [] : (Keyframe[])value.Clone();
            Sort();
        }
    }

    [JsonPropertyName("preWrap")]
    public CurveWrap PreWrap { get; set; } = CurveWrap.Hold;

    [JsonPropertyName("postWrap")]
    public CurveWrap PostWrap { get; set; } = CurveWrap.Hold;

    [JsonIgnore]
    public int Length => keys.Length;

    [JsonIgnore]
    public Keyframe this[int index] => keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float s = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(new Keyframe(t0, v0, 0f, s), new Keyframe(t1, v1, s, 0f));
    }

    public static Curve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>
    /// Adds a key at a time with smooth tangents (the slope between its neighbours); returns its index,
    /// or -1 when a key already stands at that time.
    /// </summary>
    public int AddKey(float time, float value)
    {
        foreach (var k in keys)
            if (k.Time == time) return -1;
        int i = AddKey(new Keyframe(time, value));
        float slope = 0f;
        if (i > 0 && i < keys.Length - 1) slope = Slope(keys[i - 1], keys[i + 1]);
        else if (i > 0) slope = Slope(keys[i - 1], keys[i]);
        else if (i < keys.Length - 1) slope = Slope(keys[i], keys[i + 1]);
        keys[i].InTangent = keys[i].OutTangent = slope;
        return i;
    }

    static float Slope(Keyframe a, Keyframe b) => b.Time != a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    /// <summary>Adds a key as given; returns its index after sorting.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keys.Length && keys[i].Time <= key.Time) i++;
        var n = new Keyframe[keys.Length + 1];
        Array.Copy(keys, 0, n, 0, i);
        n[i] = key;
        Array.Copy(keys, i, n, i + 1, keys.Length - i);
        keys = n;
        return i;
    }

    /// <summary>Replaces the key at an index and re-sorts; returns the key's new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if (index < 0 || index >= keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var n = new Keyframe[keys.Length - 1];
        Array.Copy(keys, 0, n, 0, index);
        Array.Copy(keys, index + 1, n, index, keys.Length - index - 1);
        keys = n;
    }

    /// <summary>Writes a key's tangents in place (no re-sorting: the time is unchanged).</summary>
    public void SetTangents(int index, float inTangent, float outTangent)
    {
        keys[index].InTangent = inTangent;
        keys[index].OutTangent = outTangent;
    }

    /// <summary>The curve's value at time t; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].Value;
        float start = k[0].Time, end = k[^1].Time, len = end - start;
        if (t < start) t = Wrap(t, start, len, PreWrap);
        else if (t > end) t = Wrap(t, start, len, PostWrap);
        if (t <= start) return k[0].Value;
        if (t >= end) return k[^1].Value;
        // Binary search for the segment [i, i + 1] holding t.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= t) lo = mid; else hi = mid;
        }
        return Hermite(k[lo], k[hi], t);
    }

    static float Wrap(float t, float start, float len, CurveWrap mode)
    {
        if (len <= 0f) return start;
        return mode switch
        {
            CurveWrap.Loop => start + Mathx.Repeat(t - start, len),
            CurveWrap.PingPong => start + Mathx.PingPong(t - start, len),
            _ => t,
        };
    }

    static float Hermite(Keyframe a, Keyframe b, float t)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    void Sort() => Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));

    /// <summary>An independent copy.</summary>
    public Curve Copy() => new(keys) { PreWrap = PreWrap, PostWrap = PostWrap };
}

internal sealed class KeyframeJsonConverter : JsonConverter<Keyframe>
{
    public override Keyframe Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException("A curve key must be [time, value, inTangent, outTangent]");
        Span<float> v = stackalloc float[4];
        int i = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (i >= 4) throw new JsonException("A curve key has at most 4 numbers");
            v[i++] = r.TokenType == JsonTokenType.String ? float.Parse(r.GetString()!, System.Globalization.CultureInfo.InvariantCulture) : r.GetSingle();
        }
        if (i < 2) throw new JsonException("A curve key needs a time and a value");
        return new Keyframe(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter w, Keyframe k, JsonSerializerOptions o)
    {
        w.WriteStartArray();
        w.WriteNumberValue(k.Time);
        w.WriteNumberValue(k.Value);
        WriteTangent(w, k.InTangent);
        WriteTangent(w, k.OutTangent);
        w.WriteEndArray();
    }

    static void WriteTangent(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
