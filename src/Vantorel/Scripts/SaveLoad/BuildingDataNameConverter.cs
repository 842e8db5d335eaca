using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantorel.Model;

/// <summary>
/// A building record in the save file is its asset name, read back as the building library's record of
/// that name (so identity with the library holds); a name the library no longer has reads as nothing.
/// </summary>
public sealed class BuildingDataNameConverter : JsonConverter<BuildingData>
{
    public override BuildingData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"expected the name of a building, found {reader.TokenType}");
        return Library.buildingLibrary?.TryGetData(reader.GetString() ?? "");
    }

    public override void Write(Utf8JsonWriter writer, BuildingData value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.name);
}
