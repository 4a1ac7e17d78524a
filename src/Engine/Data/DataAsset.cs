namespace Apexline.Engine;

/// <summary>
/// A data asset: a plain record of authored data, loaded from a JSON file under assets/ by
/// <see cref="Resources.Load{T}(string)"/>. Fields are read by name; missing ones keep their defaults.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The resource path it was loaded from (without extension), or the type's name.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string AssetName { get; internal set; } = "";
}
