using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Vantorel.Model;

/// <summary>
/// The root of the save file "VantorelSaveData.json" in the player's data directory: the player's
/// progress and, optionally, one running building. The file is never lost: writing goes through a
/// temporary file (one left by a game that died while writing is removed at the next load), a file
/// that had to be mended is copied aside before anything of it is dropped, and one of which nothing
/// can be read is moved aside. Every failure is logged.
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
                var o = JsonRecords.CreateOptions(GameJsonContext.Default, strict: false);
                o.Converters.Add(new BuildingDataNameConverter());
                options = o;
            }
            return options;
        }
    }

    private static JsonWriterOptions? writerOptions;

    /// <summary>The save's JSON writer settings: those the serializer writes its text with.</summary>
    internal static JsonWriterOptions WriterOptions => writerOptions ??= new JsonWriterOptions
    {
        Encoder = Options.Encoder,
        Indented = Options.WriteIndented,
        IndentCharacter = Options.IndentCharacter,
        IndentSize = Options.IndentSize,
        NewLine = Options.NewLine,
        MaxDepth = Options.MaxDepth,
    };

    /// <summary>The file's text for the game manager's state.</summary>
    public static string ToJson(GameManager gameManager) =>
        JsonRecords.Serialize(new SavaData { playerData = new PlayerData(gameManager) }, Options);

    /// <summary>
    /// The file's bytes for the game manager's state, written through <paramref name="writer"/> into
    /// <paramref name="buffer"/>: the UTF-8 of <see cref="ToJson"/>, byte for byte, with no text made.
    /// </summary>
    public static void WriteJson(GameManager gameManager, IBufferWriter<byte> buffer, Utf8JsonWriter writer)
    {
        writer.Reset(buffer);
        JsonSerializer.Serialize(writer, new SavaData { playerData = new PlayerData(gameManager) }, JsonRecords.ContractOf<SavaData>(Options));
        writer.Flush();
    }

    /// <summary>
    /// Writes the save file, replacing the old one, and waits until it is written (a write in flight
    /// goes first); false (the old file left whole, the reason logged) when it cannot be written.
    /// Either way the save status (<see cref="SaveStatus"/>) says so.
    /// </summary>
    public static bool SaveGame(GameManager gameManager) => SaveWriter.Current.Write(gameManager);

    /// <summary>
    /// Makes the save file's bytes now and writes them off the game's thread (see <see cref="SaveWriter"/>):
    /// false when the save could not be made. A failed write reaches the save status at a later frame.
    /// </summary>
    public static bool SaveGameInBackground(GameManager gameManager) => SaveWriter.Current.Queue(gameManager);

    /// <summary>
    /// Tries, without writing the save, whether it could be written now (as the game starts, so that a
    /// player whose progress cannot be kept learns it before playing); a failure is logged and goes
    /// into the save status like a failed write.
    /// </summary>
    public static bool CheckWritable()
    {
        try
        {
            GameHost.Current.UserData.CheckWritable(FileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Current.Error($"The save file cannot be written in the data directory ({e.Message}); the game's progress will not be kept until it can", e);
            SaveStatus.Current.Failed(UserDataStore.ProblemOf(e), e.Message);
            return false;
        }
    }

    /// <summary>
    /// The largest save file that is read whole. The largest save measured (the soak bench's
    /// save.largest_bytes), that of the soak building after 100 days of play with 57 floors and 892
    /// people, is 0.34 MB, and the stress building's (30 floors, 500 people) stays at 0.17 MB over 100
    /// days; 4 MB leaves more than ten times the largest, while a file of this size still reads in a
    /// few milliseconds. A larger file is damaged or not the game's: only its player's part is read,
    /// streamed, and the running building in it is set aside in a copy of the file.
    /// </summary>
    public const long MaxReadBytes = 4L * 1024 * 1024;

    /// <summary>
    /// The saved state, or nothing when there is no file or nothing of it can be read. Never throws.
    /// The player's part (best scores, unlocked buildings) is kept whenever it can be read, even when
    /// the running building cannot; entries that name what the game no longer has, or hold numbers
    /// the game cannot use, are dropped or mended one by one. A file that needed any of that stays in
    /// place and a copy of it as it was is kept aside; one of which nothing can be read is moved aside.
    /// Only an ordinary file is read: anything else in its place (a directory, a named pipe, a device
    /// or a link to one) is left alone, unopened. A file larger than <see cref="MaxReadBytes"/> is not
    /// read whole (see there).
    /// </summary>
    public static SavaData? LoadGame()
    {
        var log = Logger.Current;
        try
        {
            var store = GameHost.Current.UserData;
            RemoveLeftovers(store);
            var kind = store.KindOf(FileName);
            if (kind == UserFileKind.Missing) return null;
            if (kind != UserFileKind.File)
            {
                log.Error($"The save file's place holds {store.Describe(FileName)}, not a save file; it is left as it is and the game starts as on a first start");
                return null;
            }
            string? text;
            try
            {
                long length = store.LengthOf(FileName);
                if (length > MaxReadBytes) return LoadTooLarge(store, length);
                text = store.ReadAllText(FileName);
            }
            catch (NotAFileException e)
            {
                log.Error($"The save file cannot be read ({e.Message}); it is left as it is and the game starts as on a first start", e);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"The save file cannot be read ({e.Message}); the game starts as on a first start", e);
                SetAside(store, move: true);
                return null;
            }
            if (text == null) return null;

            var mends = new SaveMends();
            var data = Read(text, mends, out var reason);
            if (data == null)
            {
                log.Error($"The save file cannot be read: {reason}; the game starts as on a first start");
                SetAside(store, move: true);
                return null;
            }
            foreach (var failure in mends.Failures) log.Error($"Part of the save file cannot be read: {failure}");
            if (mends.Any) SetAside(store, move: false, mends);
            return data;
        }
        catch (Exception e)
        {
            // Broken designer data, or a fault of ours: the game starts without the file, which is left as it is.
            log.Error("The save file could not be loaded; the game starts without it", e);
            return null;
        }
    }

    /// <summary>
    /// A file too large to read whole: its player's part is read as it streams by; the running
    /// building in it is set aside, kept in a copy of the file, which the start page tells.
    /// </summary>
    private static SavaData? LoadTooLarge(UserDataStore store, long length)
    {
        var log = Logger.Current;
        SaveScanner scan;
        using (var stream = store.OpenRead(FileName)!) scan = SaveScanner.Scan(stream);
        var mends = new SaveMends();
        var building = new BuildingText(default, $"the running building is set aside: the file is {Megabytes(length)}, more than the {Megabytes(MaxReadBytes)} a save file is read whole to");
        var data = FromScan(scan, building, mends, out var reason);
        if (data == null)
        {
            log.Error($"The save file cannot be read: {reason}; the game starts as on a first start");
            SetAside(store, move: true);
            return null;
        }
        foreach (var failure in mends.Failures) log.Error($"Part of the save file cannot be read: {failure}");
        var kept = mends.Any ? SetAside(store, move: false, mends) : null;
        if (scan.buildingPassedOver) data.setAside = new SetAsideRun(length, kept);
        return data;
    }

    private static string Megabytes(long bytes) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.#} MB");

    /// <summary>What the last load set aside (a running building in a file too large to read whole), for the start page; not written.</summary>
    internal SetAsideRun? setAside;

    /// <summary>Reads a save file's text (see <see cref="Read(ReadOnlyMemory{byte}, SaveMends, out string?)"/>).</summary>
    internal static SavaData? Read(string text, SaveMends mends, out string? reason) => Read(Encoding.UTF8.GetBytes(text), mends, out reason);

    /// <summary>
    /// Reads a save file in two layers: the player's part entry by entry and the running building as a
    /// whole from its own text (<see cref="PlayerData.Read"/>), so that damage inside the building, of
    /// whatever kind or depth, costs only the building. Nothing when no part of it can be read;
    /// <paramref name="reason"/> then says why. What had to be dropped or mended is told in <paramref name="mends"/>.
    /// </summary>
    internal static SavaData? Read(ReadOnlyMemory<byte> json, SaveMends mends, out string? reason)
    {
        var scan = SaveScanner.Scan(json.Span);
        var building = scan.buildingTooDeep != null
            ? new BuildingText(default, $"the running building cannot be read ({scan.buildingTooDeep}, deeper than a save file holds); it is dropped")
            : new BuildingText(scan.notJson == null && scan.buildingEnd > scan.buildingStart ? json[(int)scan.buildingStart..(int)scan.buildingEnd] : default, null);
        return FromScan(scan, building, mends, out reason);
    }

    private static SavaData? FromScan(SaveScanner scan, BuildingText building, SaveMends mends, out string? reason)
    {
        reason = null;
        if (scan.notJson != null)
        {
            reason = $"it is not JSON ({scan.notJson})";
            return null;
        }
        foreach (var note in scan.notes) mends.Note(note);
        using var document = JsonDocument.Parse(scan.Reduced);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            reason = $"it holds {PlayerData.Shown(root)}, not a save";
            return null;
        }
        var data = new SavaData();
        // A member the file does not have keeps its default, as for every record.
        if (!root.TryGetProperty(nameof(playerData), out var player)) return data;
        if (player.ValueKind != JsonValueKind.Object)
        {
            reason = $"its playerData is {PlayerData.Shown(player)}";
            return null;
        }
        data.playerData = PlayerData.Read(player, building, mends, out bool anyRead);
        if (!anyRead)
        {
            reason = "none of its parts can be read (" + string.Join("; ", mends.Failures) + ")";
            return null;
        }
        return data;
    }

    /// <summary>The serializer's message without the location it appends (the caller names the place).</summary>
    internal static string CleanMessage(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', '|');
    }

    /// <summary>
    /// A game that died while writing leaves its temporary file beside the save, which it never
    /// replaced: the save is still the one before. The leftovers go, so that they do not pile up.
    /// </summary>
    private static void RemoveLeftovers(UserDataStore store)
    {
        try
        {
            int removed = store.RemoveLeftoverTemporaries(FileName);
            if (removed > 0) Logger.Current.Info($"Removed {removed} unfinished save {(removed == 1 ? "write" : "writes")} left by a game that ended while saving; the save file is the one before it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Current.Warning($"An unfinished save write could not be removed ({e.Message})", e);
        }
    }

    /// <summary>Moves or copies the file aside, saying so in the log; the name it is kept under, or nothing when that failed.</summary>
    private static string? SetAside(UserDataStore store, bool move, SaveMends? mends = null)
    {
        var log = Logger.Current;
        try
        {
            var now = DateTime.Now;
            var name = move ? store.MoveAside(FileName, now) : store.CopyAside(FileName, now);
            if (name == null) return null;
            if (move) log.Warning($"The unreadable save file was moved aside as {name}");
            else log.Warning($"The save file was mended ({mends}); the file as it was is kept as {name}");
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The save file could not be {(move ? "moved" : "copied")} aside ({e.Message})", e);
            return null;
        }
    }
}
