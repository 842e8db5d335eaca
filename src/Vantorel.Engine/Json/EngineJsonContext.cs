using System.Text.Json.Serialization;

namespace Vantorel.Engine;

/// <summary>The compiled contracts of the engine's own files beside the assets: a picture's border, a material.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(AssetStore.SpriteSidecar))]
[JsonSerializable(typeof(AssetStore.MaterialFile))]
internal sealed partial class EngineJsonContext : JsonSerializerContext;
