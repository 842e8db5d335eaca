using System.Text.Json.Serialization;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// The JSON contracts of every file the game reads or writes: the designer records and the save file,
/// made at compile time. They are the only contracts: nothing falls back to reflection, which the
/// release (compiled ahead of time) could not run, so a kind missing here fails its load with a
/// message naming it. The page library's fields name page components on templates; those page kinds
/// carry <see cref="Engine.TemplateComponentPath"/>, so that their contracts are paths and describe
/// none of their members.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(PassengerLibrary))]
[JsonSerializable(typeof(UpgradeLibrary))]
[JsonSerializable(typeof(ElevatorLibrary))]
[JsonSerializable(typeof(FloorLibrary))]
[JsonSerializable(typeof(BuildingLibrary))]
[JsonSerializable(typeof(UIPageLibrary))]
[JsonSerializable(typeof(UpgradAwardData))]
[JsonSerializable(typeof(SoundDatabase))]
[JsonSerializable(typeof(SavaData))]
[JsonSerializable(typeof(RecorderSavaData))]
public sealed partial class GameJsonContext : JsonSerializerContext;
