using System.Text.Json.Serialization;

namespace Vantorel;

/// <summary>
/// The JSON contracts of the game's designer records and of the save file, made at compile time, so
/// that the first load of the libraries and of the save file does not build them by reflection. The
/// asset store and the save file put it in front of reflection, which still serves anything else
/// (the page library among them: its fields name components on templates, which contracts must not describe).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(PassengerLibrary))]
[JsonSerializable(typeof(UpgradeLibrary))]
[JsonSerializable(typeof(ElevatorLibrary))]
[JsonSerializable(typeof(FloorLibrary))]
[JsonSerializable(typeof(BuildingLibrary))]
[JsonSerializable(typeof(UpgradAwardData))]
[JsonSerializable(typeof(SoundDatabase))]
[JsonSerializable(typeof(SavaData))]
public sealed partial class GameJsonContext : JsonSerializerContext;
