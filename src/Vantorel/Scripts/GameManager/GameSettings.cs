using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// The player's settings, kept from one start to the next in their own file beside the save
/// (<see cref="FileName"/>): the music's volume, full screen, pausing when the window loses the
/// focus, and the building view's zoom. A member this game does not know (one a later version
/// added: language, UI scale, palette) is kept as it was and written back. A file that cannot be
/// read gives the defaults with one line in the log; the save file is never read or written here.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "VantorelSettings.json";

    /// <summary>The file's layout; a later game that changes the meaning of a member raises it.</summary>
    public const int Version = 1;

    /// <summary>The music's volume, 0 to 1; none until the player moves the slider, and then the music record's volume holds.</summary>
    public float? musicVolume;
    public bool fullScreen;
    public bool pauseOnFocusLoss = true;
    public ZoomSetting zoom = ZoomSetting.Base;

    // Members of the file that this game does not know, in the order they came.
    private readonly List<KeyValuePair<string, JsonNode?>> others = new();

    /// <summary>Something changed since the file was read or written.</summary>
    public bool IsChanged { get; private set; }

    public void Changed() => IsChanged = true;

    /// <summary>The settings in <paramref name="store"/>, or the defaults when there are none or they cannot be read.</summary>
    public static GameSettings Load(UserDataStore store, Logger log)
    {
        var settings = new GameSettings();
        string? text;
        try
        {
            store.RemoveLeftoverTemporaries(FileName);
            text = store.ReadAllText(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings file cannot be read ({e.Message}); the game starts with its default settings.");
            return settings;
        }
        if (text == null) return settings;
        var wrong = new List<string>();
        try
        {
            if (JsonNode.Parse(text) is not JsonObject file) throw new JsonException("it holds no object");
            foreach (var (name, value) in file)
            {
                if (!settings.Read(name, value)) wrong.Add(name);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            log.Warning($"The settings file cannot be read ({e.Message}); the game starts with its default settings.");
            return new GameSettings();
        }
        if (wrong.Count > 0)
            log.Warning($"The settings file's {string.Join(", ", wrong)} cannot be read; the default is used instead.");
        return settings;
    }

    /// <summary>One member of the file; false when it is one of ours with a value it cannot have.</summary>
    private bool Read(string name, JsonNode? value)
    {
        switch (name)
        {
            case "version":
                return value is JsonValue v && v.TryGetValue<int>(out _);
            case "musicVolume":
                if (value == null)
                {
                    musicVolume = null;
                    return true;
                }
                if (value is not JsonValue volume || !TryNumber(volume, out var f) || f < 0f || f > 1f) return false;
                musicVolume = f;
                return true;
            case "fullScreen":
                return TryBool(value, ref fullScreen);
            case "pauseOnFocusLoss":
                return TryBool(value, ref pauseOnFocusLoss);
            case "zoom":
                if (value is not JsonValue z) return false;
                string? text = z.TryGetValue<string>(out var s) ? s : TryNumber(z, out var n) ? n.ToString(CultureInfo.InvariantCulture) : null;
                if (!ZoomSetting.TryParse(text, out var zoomRead)) return false;
                zoom = zoomRead;
                return true;
            default:
                others.Add(new(name, value?.DeepClone()));
                return true;
        }
    }

    private static bool TryBool(JsonNode? value, ref bool field)
    {
        if (value is not JsonValue v || !v.TryGetValue<bool>(out var b)) return false;
        field = b;
        return true;
    }

    private static bool TryNumber(JsonValue value, out float number)
    {
        number = 0f;
        if (!value.TryGetValue<double>(out var d) || !double.IsFinite(d)) return false;
        number = (float)d;
        return true;
    }

    public string ToJson()
    {
        var file = new JsonObject
        {
            ["version"] = Version,
            ["musicVolume"] = musicVolume is { } v ? JsonValue.Create(MathF.Round(v, 3)) : null,
            ["fullScreen"] = fullScreen,
            ["pauseOnFocusLoss"] = pauseOnFocusLoss,
            ["zoom"] = zoom.ToString(),
        };
        foreach (var (name, value) in others) file[name] = value?.DeepClone();
        return file.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes the file when something changed (a temporary file then replaces the old one); false when it could not be written.</summary>
    public bool Save(UserDataStore store, Logger log)
    {
        if (!IsChanged) return true;
        try
        {
            store.WriteAllText(FileName, ToJson());
            IsChanged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings could not be written ({e.Message}); they hold until the game ends.");
            return false;
        }
    }
}
