using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vantorel.Model;

/// <summary>
/// Reads the recorder's member of a saved building so that no damage to it can cost the building:
/// a value of the wrong kind, or one whose parts are of the wrong kinds, reads as a record marked
/// unreadable (the run is kept and its history starts anew), never as an error of the whole building.
/// </summary>
internal sealed class RecorderSavaDataConverter : JsonConverter<RecorderSavaData>
{
    public override RecorderSavaData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        var info = (JsonTypeInfo<RecorderSavaData>)options.GetTypeInfo(typeof(RecorderSavaData));
        var start = reader;
        try
        {
            return JsonSerializer.Deserialize(ref reader, info) ?? new RecorderSavaData { unreadable = "it is empty" };
        }
        catch (JsonException e)
        {
            reader = start;
            reader.Skip();
            return new RecorderSavaData { unreadable = start.TokenType == JsonTokenType.StartObject ? SavaData.CleanMessage(e.Message) : $"it is {Kind(start.TokenType)}, not a record" };
        }
    }

    private static string Kind(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        _ => "something else",
    };

    public override void Write(Utf8JsonWriter writer, RecorderSavaData value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, (JsonTypeInfo<RecorderSavaData>)options.GetTypeInfo(typeof(RecorderSavaData)));
}
