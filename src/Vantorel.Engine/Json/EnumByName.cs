using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantorel.Engine;

/// <summary>
/// Enums in records are written by name, and read by name or by number. One converter serves every
/// enum kind: the serializer casts what it reads to the field's kind, so nothing is made for each
/// kind at run time (a converter made per kind by reflection would need code compiled ahead of time
/// that nobody asked for).
/// </summary>
internal sealed class EnumByName : JsonConverter<Enum>
{
    // An enum that may be missing (SlotType?) too: its contract takes this converter as well.
    public override bool CanConvert(Type typeToConvert) => (Nullable.GetUnderlyingType(typeToConvert) ?? typeToConvert).IsEnum;

    public override Enum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        typeToConvert = Nullable.GetUnderlyingType(typeToConvert) ?? typeToConvert;
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                {
                    var name = reader.GetString()!;
                    // A name, not a number written as a string: those are the JSON number's to carry.
                    if (name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_')
                        && Enum.TryParse(typeToConvert, name, ignoreCase: false, out var value))
                        return (Enum)value!;
                    throw new JsonException($"'{name}' is not a {typeToConvert.Name} (one of {string.Join(", ", Enum.GetNames(typeToConvert))})");
                }
            case JsonTokenType.Number when reader.TryGetInt64(out long number):
                return (Enum)Enum.ToObject(typeToConvert, number);
            default:
                throw new JsonException($"expected the name of a {typeToConvert.Name}, found {reader.TokenType}");
        }
    }

    public override void Write(Utf8JsonWriter writer, Enum value, JsonSerializerOptions options)
    {
        var name = value.ToString();
        // A value no name stands for is written as its number, as it is read back.
        if (name.Length > 0 && (char.IsDigit(name[0]) || name[0] == '-')) writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        else writer.WriteStringValue(name);
    }
}
