using System.Text.Json;

namespace Vantorel;

/// <summary>
/// The root of the save file "VantorelSaveData.json" in the player's data directory: the player's
/// progress and, optionally, one running building. The file is never lost: writing goes through a
/// temporary file, and a file that cannot be used is kept aside under a timestamped name.
/// </summary>
public sealed class SavaData
{
    public const string FileName = "VantorelSaveData.json";

    private static JsonSerializerOptions? options;

    public PlayerData playerData = new();
    public float version = 1f;

    /// <summary>The save file's path: the player's data directory joined with the file name.</summary>
    public static string savePath => GameHost.Current.UserData.PathOf(FileName);

    /// <summary>Plain records, building records by asset name; unknown members are passed over.</summary>
    internal static JsonSerializerOptions Options
    {
        get
        {
            if (options == null)
            {
                var o = JsonRecords.CreateOptions(strict: false);
                o.Converters.Add(new BuildingDataNameConverter());
                options = o;
            }
            return options;
        }
    }

    /// <summary>The file's text for the game manager's state.</summary>
    public static string ToJson(GameManager gameManager) =>
        JsonRecords.Serialize(new SavaData { playerData = new PlayerData(gameManager) }, Options);

    /// <summary>Writes the save file, replacing the old one; false (the old file left whole) when it cannot be written.</summary>
    public static bool SaveGame(GameManager gameManager)
    {
        var text = ToJson(gameManager);
        try
        {
            GameHost.Current.UserData.WriteAllText(FileName, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The saved state, or nothing when there is no usable file. A file that cannot be read or parsed is
    /// moved aside and the game starts as with no file. Entries that name what the game no longer has,
    /// or hold numbers outside what the game can hold, are dropped or mended one by one; the file as it
    /// was is then kept aside too, since the next save would no longer carry them.
    /// </summary>
    public static SavaData? LoadGame()
    {
        var store = GameHost.Current.UserData;
        string? text;
        try
        {
            text = store.ReadAllText(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(store);
            return null;
        }
        if (text == null) return null;
        var data = Parse(text);
        if (data == null)
        {
            KeepAside(store);
            return null;
        }
        if (data.Repair()) KeepAside(store);
        return data;
    }

    /// <summary>The record of a file's text, or nothing when the text is not a save file.</summary>
    public static SavaData? Parse(string text)
    {
        try
        {
            return JsonRecords.Deserialize<SavaData>(text, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Mends what the game could not use; true when anything had to change.</summary>
    internal bool Repair()
    {
        bool changed = false;
        if (playerData == null)
        {
            playerData = new PlayerData();
            changed = true;
        }
        if (playerData.Repair()) changed = true;
        return changed;
    }

    private static void KeepAside(UserDataStore store)
    {
        try
        {
            store.MoveAside(FileName, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done for a file that cannot even be renamed; the game starts without it.
        }
    }
}
