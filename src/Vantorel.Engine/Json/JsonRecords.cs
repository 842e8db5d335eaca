using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vantorel.Engine;

/// <summary>
/// JSON of plain records: public fields, written pretty-printed in declaration order, every field
/// written (nulls too); on reading, a member missing from the text keeps its default and an unknown
/// member is an error. Pass a source-generated resolver for speed; reflection is the fallback.
/// </summary>
public static class JsonRecords
{
    private static JsonSerializerOptions? plain;

    /// <summary>The options for plain records, optionally with a generated resolver in front of reflection.</summary>
    public static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver? resolver = null, bool strict = true)
    {
        return new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            IndentSize = 4,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            UnmappedMemberHandling = strict ? JsonUnmappedMemberHandling.Disallow : JsonUnmappedMemberHandling.Skip,
            AllowOutOfOrderMetadataProperties = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver == null ? new DefaultJsonTypeInfoResolver() : JsonTypeInfoResolver.Combine(resolver, new DefaultJsonTypeInfoResolver()),
        };
    }

    public static JsonSerializerOptions Plain => plain ??= CreateOptions();

    public static string Serialize<T>(T value, JsonSerializerOptions? options = null)
        => JsonSerializer.Serialize(value, (JsonTypeInfo<T>)(options ?? Plain).GetTypeInfo(typeof(T)));

    /// <summary>Reads a record; a JSON <c>null</c> reads as nothing.</summary>
    public static T? Deserialize<T>(string json, JsonSerializerOptions? options = null)
        => JsonSerializer.Deserialize(json, (JsonTypeInfo<T>)(options ?? Plain).GetTypeInfo(typeof(T)));
}
