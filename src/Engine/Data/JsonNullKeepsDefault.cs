using System.Text.Json.Serialization.Metadata;

namespace Apexline.Engine;

/// <summary>
/// Marks a class whose fields and properties in data assets keep their default when the JSON writes
/// null for them: small value-like classes (pairs, ranges) that the code reads without a null check.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class JsonNullKeepsDefaultAttribute : Attribute
{
    /// <summary>The resolver step of <see cref="EngineJson"/>: a null read for a marked type is not stored.</summary>
    internal static void Modify(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            // Only members of a marked type that can be written are wrapped.
            if (p.Set is not { } set || !p.PropertyType.IsDefined(typeof(JsonNullKeepsDefaultAttribute), false)) continue;
            p.Set = (owner, value) =>
            {
                if (value != null) set(owner, value);
            };
        }
    }
}
