using System.Text.Json;
using System.Text.Json.Serialization;

namespace Apexline.Engine;

/// <summary>
/// A reference from a data asset to another resource by its path (a template, a texture, a sound...),
/// written in JSON as the path string ("" or null for none). The resource is loaded on first use and
/// kept. Main thread only.
/// </summary>
[JsonConverter(typeof(ResourceRefJsonConverterFactory))]
public sealed class ResourceRef<T> where T : class
{
    T? value;
    bool loaded;

    public ResourceRef(string? path = null) => Path = path ?? "";

    /// <summary>The resource path ("" for none).</summary>
    public string Path { get; }

    public bool IsEmpty => Path.Length == 0;

    /// <summary>The resource, loaded on first read; null when the path is empty or names nothing (logged once).</summary>
    public T? Value
    {
        get
        {
            if (loaded || IsEmpty) return value;
            loaded = true;
            value = Resources.Load<T>(Path);
            return value;
        }
    }

    public override string ToString() => Path;
}

internal sealed class ResourceRefJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ResourceRef<>);

    public override JsonConverter CreateConverter(Type t, JsonSerializerOptions o) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(t.GetGenericArguments()[0]))!;

    sealed class Converter<T> : JsonConverter<ResourceRef<T>> where T : class
    {
        public override bool HandleNull => true;

        public override ResourceRef<T> Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => r.TokenType switch
        {
            JsonTokenType.Null => new ResourceRef<T>(),
            JsonTokenType.String => new ResourceRef<T>(r.GetString()),
            _ => throw new JsonException("A resource reference must be a path string"),
        };

        public override void Write(Utf8JsonWriter w, ResourceRef<T> v, JsonSerializerOptions o) => w.WriteStringValue(v.Path);
    }
}
