using System.Text.Json.Serialization;

namespace Vantorel.Engine.Tests;

/// <summary>The compiled contracts of the records these tests read and write, as a game passes its own.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(JsonAndUserDataTests.SaveRecord))]
[JsonSerializable(typeof(FloorRecord))]
[JsonSerializable(typeof(KindRecord))]
[JsonSerializable(typeof(StepRecord))]
[JsonSerializable(typeof(IconRecord))]
[JsonSerializable(typeof(SignRecord))]
[JsonSerializable(typeof(PageBookRecord))]
internal sealed partial class TestJsonContext : JsonSerializerContext;
