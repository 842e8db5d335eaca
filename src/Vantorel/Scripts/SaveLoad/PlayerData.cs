using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Vantorel.Model;

/// <summary>The player's progress (unlocked buildings, best scores), and optionally one running building.</summary>
public sealed class PlayerData
{
    /// <summary>
    /// Test this flag, not the record, to learn whether a run is saved: buildingSavaData starts as
    /// an empty record, not null.
    /// </summary>
    public bool isHaveSaveBuilding;
    public BuildingSavaData buildingSavaData = new();
    public List<BuildingData> unLockBuilding = new();
    /// <summary>
    /// Runs parallel to maxScores: the score at index i belongs to the building at index i, so add
    /// to both or to neither.
    /// </summary>
    public List<BuildingData> buildings = new();
    public List<int> maxScores = new();

    public PlayerData() { }

    public PlayerData(GameManager gameManager)
    {
        if (gameManager.buildingSavaData != null)
        {
            // Shares the manager's record by reference, so a later change to it shows here too.
            buildingSavaData = gameManager.buildingSavaData;
            isHaveSaveBuilding = true;
        }
        foreach (var b in gameManager.unLockBuilding)
            if (b != null) unLockBuilding.Add(b);
        foreach (var (building, score) in gameManager.scores)
        {
            buildings.Add(building);
            maxScores.Add(score);
        }
    }

    /// <summary>
    /// Reads the player's part of a save file entry by entry, and the running building as a whole from
    /// its own text (<paramref name="building"/>), so that damage costs only what it touches: an
    /// unknown or misshapen building name drops only its own entry (a score goes with its building), a
    /// running building that cannot be read or rebuilt is dropped alone. A record without its flag for
    /// the running building, whose building is whole, is read as holding it (the flag is what the game
    /// writes first, so a file cut short or edited loses it before anything else). <paramref name="anyRead"/>
    /// is false when the record had parts and none could be read.
    /// </summary>
    internal static PlayerData Read(JsonElement player, BuildingText building, SaveMends mends, out bool anyRead)
    {
        var p = new PlayerData();
        int read = 0, unreadable = 0;

        if (player.TryGetProperty(nameof(unLockBuilding), out var unlocked))
        {
            if (unlocked.ValueKind == JsonValueKind.Array)
            {
                read++;
                int i = 0;
                foreach (var entry in unlocked.EnumerateArray())
                {
                    if (BuildingNamed(entry) is { } b) p.unLockBuilding.Add(b);
                    else mends.Note($"unLockBuilding[{i}]: {Shown(entry)} names no building");
                    i++;
                }
            }
            else
            {
                unreadable++;
                mends.Fail($"unLockBuilding is {Shown(unlocked)}, not a list of buildings");
            }
        }

        bool hasBuildings = player.TryGetProperty(nameof(buildings), out var named);
        bool hasScores = player.TryGetProperty(nameof(maxScores), out var scores);
        if (hasBuildings || hasScores)
        {
            if (hasBuildings && named.ValueKind != JsonValueKind.Array)
            {
                unreadable++;
                mends.Fail($"buildings is {Shown(named)}, not a list of buildings; no best score can be read");
            }
            else if (hasScores && scores.ValueKind != JsonValueKind.Array)
            {
                unreadable++;
                mends.Fail($"maxScores is {Shown(scores)}, not a list of scores; no best score can be read");
            }
            else
            {
                read++;
                int nb = hasBuildings ? named.GetArrayLength() : 0;
                int ns = hasScores ? scores.GetArrayLength() : 0;
                if (nb != ns) mends.Note($"{nb} buildings but {ns} best scores; the unpaired are dropped");
                for (int i = 0; i < Math.Min(nb, ns); i++)
                {
                    var b = BuildingNamed(named[i]);
                    if (b == null)
                    {
                        mends.Note($"buildings[{i}]: {Shown(named[i])} names no building; its score is dropped");
                        continue;
                    }
                    if (scores[i].ValueKind != JsonValueKind.Number || !scores[i].TryGetInt32(out int score))
                    {
                        mends.Note($"maxScores[{i}]: {Shown(scores[i])} is not a whole number; the score of {b.name} is dropped");
                        continue;
                    }
                    if (score < 0)
                    {
                        mends.Note($"maxScores[{i}]: {score} is below 0; the score of {b.name} is 0");
                        score = 0;
                    }
                    p.buildings.Add(b);
                    p.maxScores.Add(score);
                }
            }
        }

        // The flag: missing (not false), it is read from whether a whole building is there.
        bool? flagged = null;
        if (player.TryGetProperty(nameof(isHaveSaveBuilding), out var flag))
        {
            if (flag.ValueKind is JsonValueKind.True or JsonValueKind.False) flagged = flag.GetBoolean();
            else
            {
                unreadable++;
                flagged = false;
                mends.Fail($"isHaveSaveBuilding is {Shown(flag)}, not true or false; the running building is dropped");
            }
        }
        var saved = player.TryGetProperty(nameof(buildingSavaData), out var s) ? s : default;
        bool unflagged = flagged == null && saved.ValueKind == JsonValueKind.Object;
        if (flagged == true || unflagged)
        {
            var record = ReadBuilding(saved, building, unflagged, mends);
            if (record == null) unreadable++;
            else
            {
                read++;
                if (record.Repair(mends))
                {
                    p.buildingSavaData = record;
                    p.isHaveSaveBuilding = true;
                    if (unflagged) mends.Note("isHaveSaveBuilding is missing, and the running building is whole; it is read as saved");
                }
                else mends.Note("the running building cannot be rebuilt; it is dropped");
            }
        }

        anyRead = read > 0 || unreadable == 0;
        return p;
    }

    /// <summary>The running building read from its own text; nothing (the reason in the mends) when it cannot be.</summary>
    private static BuildingSavaData? ReadBuilding(JsonElement saved, BuildingText building, bool unflagged, SaveMends mends)
    {
        string flagless = unflagged ? " (isHaveSaveBuilding is missing)" : "";
        if (saved.ValueKind != JsonValueKind.Object)
        {
            mends.Fail(saved.ValueKind == JsonValueKind.Undefined
                ? "the running building is missing"
                : $"buildingSavaData is {Shown(saved)}, not a building; the running building is dropped");
            return null;
        }
        if (building.notRead != null)
        {
            mends.Fail(building.notRead + flagless);
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize(building.json.Span, (JsonTypeInfo<BuildingSavaData>)SavaData.Options.GetTypeInfo(typeof(BuildingSavaData)));
        }
        catch (JsonException e)
        {
            var at = string.IsNullOrEmpty(e.Path) ? "" : e.Path.Length > 1 ? e.Path[1..] : "";
            mends.Fail($"the running building cannot be read (buildingSavaData{at}: {SavaData.CleanMessage(e.Message)}){flagless}; it is dropped");
            return null;
        }
    }

    /// <summary>
    /// Null covers both a value that is not text and a name the library lacks. The kind test also
    /// keeps GetString from throwing on a number or object.
    /// </summary>
    private static BuildingData? BuildingNamed(JsonElement entry) =>
        entry.ValueKind == JsonValueKind.String ? Library.buildingLibrary.TryGetData(entry.GetString() ?? "") : null;

    /// <summary>A value as the log shows it: short text as it is, anything else by its kind.</summary>
    internal static string Shown(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() is { Length: <= 40 } text ? $"\"{text}\"" : "a long text",
        JsonValueKind.Number => value.GetRawText().Length <= 24 ? value.GetRawText() : "a long number",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
