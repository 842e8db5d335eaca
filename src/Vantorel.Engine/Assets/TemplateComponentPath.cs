using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantorel.Engine;

/// <summary>
/// A component that a record names is written as the path of its template: the record holds the first
/// component of the field's kind on that template's root or below it, and none of the component's own
/// members is read or written. A component kind that records name carries
/// <c>[JsonConverter(typeof(TemplateComponentPath))]</c>, so that compiled contracts take it as a path
/// rather than describing its members (a scene tree no contract can or should describe). Only an
/// asset store reads such a path: it puts a converter bound to itself in front of this one.
/// </summary>
public sealed class TemplateComponentPath : JsonConverter<SceneComponent>
{
    private readonly AssetStore? store;

    /// <summary>The stand-in the attribute makes, for options without an asset store.</summary>
    public TemplateComponentPath()
    {
    }

    internal TemplateComponentPath(AssetStore store) => this.store = store;

    public override bool HandleNull => false;

    public override bool CanConvert(Type typeToConvert) => typeof(SceneComponent).IsAssignableFrom(typeToConvert);

    public override SceneComponent Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (store == null) throw new JsonException($"a {typeToConvert.Name} is named by its template's path, which only an asset store can read");
        return store.ReadTemplateComponent(ref reader, typeToConvert);
    }

    public override void Write(Utf8JsonWriter writer, SceneComponent value, JsonSerializerOptions options)
    {
        if (store == null) throw new JsonException($"a {value.GetType().Name} is named by its template's path, which only an asset store knows");
        var root = value.gameObject;
        while (root.Parent != null) root = root.Parent;
        writer.WriteStringValue(store.PathOf(root));
    }
}
