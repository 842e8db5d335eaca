using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vantorel.Engine;

/// <summary>
/// JSON of plain records: public fields, written pretty-printed in declaration order, every field
/// written (nulls too); on reading, a member missing from the text keeps its default and an unknown
/// member is an error. The contracts are compiled (a source-generated context): nothing falls back to
/// reflection, so a kind the contracts lack is an error rather than a slow or, compiled ahead of time,
/// broken read. Reflection is there only for tests and tools that compare against it.
/// </summary>
public static class JsonRecords
{
    /// <summary>The options for plain records, read and written through compiled contracts alone.</summary>
    public static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver contracts, bool strict = true)
    {
        var options = BaseOptions(strict);
        options.TypeInfoResolver = contracts;
        return options;
    }

    /// <summary>The same options with contracts made by reflection, for tests and tools whose kinds have no compiled contracts.</summary>
    [RequiresUnreferencedCode("Reflection reads members that trimming may remove; the game uses compiled contracts.")]
    [RequiresDynamicCode("Reflection contracts make code at run time; the game uses compiled contracts.")]
    public static JsonSerializerOptions CreateReflectionOptions(bool strict = true) => CreateOptions(new DefaultJsonTypeInfoResolver(), strict);

    private static JsonSerializerOptions BaseOptions(bool strict) => new()
    {
        IncludeFields = true,
        WriteIndented = true,
        IndentSize = 4,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        UnmappedMemberHandling = strict ? JsonUnmappedMemberHandling.Disallow : JsonUnmappedMemberHandling.Skip,
        AllowOutOfOrderMetadataProperties = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The contract of a kind, or an error naming the kind when the options have none.</summary>
    public static JsonTypeInfo<T> ContractOf<T>(JsonSerializerOptions options)
    {
        if (options.TryGetTypeInfo(typeof(T), out var info)) return (JsonTypeInfo<T>)info;
        throw new NotSupportedException($"No compiled JSON contract describes {typeof(T).Name}: add it to the JSON context.");
    }

    public static string Serialize<T>(T value, JsonSerializerOptions options) => JsonSerializer.Serialize(value, ContractOf<T>(options));

    /// <summary>Reads a record; a JSON <c>null</c> reads as nothing.</summary>
    public static T? Deserialize<T>(string json, JsonSerializerOptions options) => JsonSerializer.Deserialize(json, ContractOf<T>(options));
}
