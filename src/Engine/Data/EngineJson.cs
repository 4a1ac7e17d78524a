/*
 * Turns JSON text into objects and back, with one shared options object that Create builds when
 * the class is initialised. Read and Write hand the work to JsonSerializer, which calls the nested
 * converters for vectors and quaternions. Those converters pass through ReadFloats and
 * WriteFloats, so the array shape and its length check live in one place. Read turns the exception
 * types it catches into a log entry and null, while Write lets exceptions reach its caller.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Apexline.Engine;

/// <summary>
/// JSON settings for data assets: public fields and properties, comments and trailing commas
/// allowed, vectors as arrays ([x, y, z]), enums by name or number; null for a type marked
/// <see cref="JsonNullKeepsDefaultAttribute"/> keeps the member's default.
/// </summary>
public static class EngineJson
{
    /// <summary>
    /// The serializer locks these options on first use, so new converters and settings belong in
    /// Create; changing them later throws.
    /// </summary>
    public static readonly JsonSerializerOptions Options = Create();

    static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            PropertyNameCaseInsensitive = false,
            WriteIndented = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver { Modifiers = { JsonNullKeepsDefaultAttribute.Modify } },
        };
        // Without these converters, IncludeFields would make a vector an object with X and Y
        // members instead of an array.
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector4Converter());
        o.Converters.Add(new QuaternionConverter());
        o.Converters.Add(new JsonStringEnumConverter());
        return o;
    }

    static float[] ReadFloats(ref Utf8JsonReader r, int n, string what)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException(what + " must be an array of " + n + " numbers");
        var v = new float[n];
        int i = 0;
        // The loop must stop on the closing bracket, because the serializer expects a converter to
        // finish on the last token of its value.
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // Checked before storing: with n = 3, a fourth element gives this message rather than
            // an index error, and [1, 2] leaves i at 2 and fails the check after the loop.
            if (i >= n) throw new JsonException(what + " has more than " + n + " numbers");
            v[i++] = r.GetSingle();
        }
        if (i != n) throw new JsonException(what + " must have " + n + " numbers");
        return v;
    }

    static void WriteFloats(Utf8JsonWriter w, params float[] v)
    {
        w.WriteStartArray();
        // Elements must be finite: WriteNumberValue throws on NaN and infinity, and the named
        // literals allowed in the options don't reach this direct call.
        foreach (var f in v) w.WriteNumberValue(f);
        w.WriteEndArray();
    }

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var f = ReadFloats(ref r, 2, "Vector2"); return new(f[0], f[1]); }
        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o) => WriteFloats(w, v.X, v.Y);
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var f = ReadFloats(ref r, 3, "Vector3"); return new(f[0], f[1], f[2]); }
        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o) => WriteFloats(w, v.X, v.Y, v.Z);
    }

    sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var f = ReadFloats(ref r, 4, "Vector4"); return new(f[0], f[1], f[2], f[3]); }
        public override void Write(Utf8JsonWriter w, Vector4 v, JsonSerializerOptions o) => WriteFloats(w, v.X, v.Y, v.Z, v.W);
    }

    sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        /// <summary>
        /// The order is x, y, z, w, so the identity rotation is [0, 0, 0, 1].
        /// </summary>
        public override Quaternion Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var f = ReadFloats(ref r, 4, "Quaternion"); return new(f[0], f[1], f[2], f[3]); }
        public override void Write(Utf8JsonWriter w, Quaternion v, JsonSerializerOptions o) => WriteFloats(w, v.X, v.Y, v.Z, v.W);
    }

    /// <summary>
    /// Reads JSON text into T. A syntax or type error is logged with the source name and line and
    /// gives null, so the caller falls back to defaults.
    /// </summary>
    public static T? Read<T>(string json, string sourceName) where T : class
    {
        // Resources finds this method by name through reflection, so a second public overload
        // called Read would make that lookup ambiguous.
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber.HasValue ? " line " + (e.LineNumber.Value + 1) : "";
            Log.Error("Malformed data in " + sourceName + where + ": " + e.Message);
            return null;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error("Unreadable data in " + sourceName + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Members are chosen by T, not by the runtime type, unless T is object.
    /// </summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
