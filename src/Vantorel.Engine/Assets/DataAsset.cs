using System.Text.Json.Serialization;

namespace Vantorel.Engine;

/// <summary>
/// Base of every designer record. A record is one JSON file; its asset name is the file name without
/// extension and is its identifier in look-ups and save files. Records are shared and read-only.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset name: the record's file name without its extension.</summary>
    [JsonIgnore] public string name = "";

    /// <summary>The path the record was loaded from ("Data/Floor/office").</summary>
    [JsonIgnore] public string assetPath = "";

    public override string ToString() => string.IsNullOrEmpty(name) ? GetType().Name : name;
}
