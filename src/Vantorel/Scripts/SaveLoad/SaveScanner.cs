using System.Buffers;
using System.Text.Json;

namespace Vantorel.Model;

/// <summary>
/// Reads a save file's JSON token by token, never as one tree, so that nothing anywhere in it (a
/// value nested thousands of levels deep, a file far larger than any save) costs the player's part.
/// It copies out a small file of its own with what is read entry by entry: the root, the player's
/// record with its four members of plain values (a list or an object where a plain value belongs
/// is copied as an empty one, which reads as the wrong kind), and in place of the running building
/// only an empty object; every other member is passed over. The running building's own text is
/// marked where it lies in the bytes read (to be read on its own), or passed over when the file is
/// read as a stream. The first place inside the building, and the first elsewhere, that is nested
/// deeper than a record is read to is noted with its path.
/// </summary>
internal sealed class SaveScanner
{
    /// <summary>The nesting a record is read to: the JSON reader's own limit for the running building.</summary>
    public const int DeepestRecord = 64;
    /// <summary>Entries copied of one list of the player's part; a save has one per building.</summary>
    public const int MostEntries = 4096;
    /// <summary>The nesting followed in a file read as a stream; deeper, the file is taken as unreadable.</summary>
    public const int DeepestStreamed = 16 * 1024 * 1024;
    /// <summary>The longest single value (a text, a number) of a file read as a stream.</summary>
    public const int LongestStreamedToken = 16 * 1024 * 1024;

    private const string PlayerMember = nameof(SavaData.playerData);
    private const string BuildingMember = nameof(PlayerData.buildingSavaData);
    private static readonly string[] PlayerValues =
        [nameof(PlayerData.isHaveSaveBuilding), nameof(PlayerData.unLockBuilding), nameof(PlayerData.buildings), nameof(PlayerData.maxScores)];

    /// <summary>What a container's values are taken for.</summary>
    private enum Role
    {
        /// <summary>The root object: its player's record is read.</summary>
        Root,
        /// <summary>The player's record: four of its members are copied.</summary>
        Player,
        /// <summary>A list of the player's part: its plain entries are copied.</summary>
        List,
        /// <summary>Inside the running building: followed, not copied.</summary>
        Building,
        /// <summary>Anything else: followed, not copied.</summary>
        Skip,
    }

    private struct Frame
    {
        public Role role;
        public bool isArray;
        public int index;
        public string? member;
    }

    private readonly ArrayBufferWriter<byte> output = new();
    private readonly Utf8JsonWriter writer;
    private readonly bool streamed;
    // The open containers, outermost first, kept to a little past the depth a record is read to;
    // deeper ones take their parent's role, and only their count is kept.
    private readonly List<Frame> frames = new();
    private int depth;
    private int buildingDepth = -1;
    private string? pendingMember;
    private long offset;

    /// <summary>Why the text is not JSON, with where; nothing when it is.</summary>
    public string? notJson;
    /// <summary>Where the running building's value lies in the bytes read (start and end), when it was marked.</summary>
    public long buildingStart = -1, buildingEnd = -1;
    /// <summary>The running building's value was an object that was passed over (a file read as a stream).</summary>
    public bool buildingPassedOver;
    /// <summary>Where the running building is nested deeper than a record is read to, with how deep; nothing when it is not.</summary>
    public string? buildingTooDeep;
    /// <summary>What was passed over elsewhere, for the log: a place nested too deep, entries beyond the most copied.</summary>
    public readonly List<string> notes = new();

    private SaveScanner(bool streamed)
    {
        this.streamed = streamed;
        writer = new Utf8JsonWriter(output);
    }

    /// <summary>The small file of what is read entry by entry (see the class); empty when the text is not JSON.</summary>
    public ReadOnlyMemory<byte> Reduced => notJson == null ? output.WrittenMemory : ReadOnlyMemory<byte>.Empty;

    /// <summary>Scans a save file's bytes, all held; the running building is marked where it lies.</summary>
    public static SaveScanner Scan(ReadOnlySpan<byte> json)
    {
        var scan = new SaveScanner(streamed: false);
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = int.MaxValue });
        try
        {
            while (reader.Read()) scan.Take(ref reader);
            scan.End();
        }
        catch (JsonException e)
        {
            scan.notJson = SavaData.CleanMessage(e.Message) + $" (at byte {reader.TokenStartIndex})";
        }
        return scan;
    }

    /// <summary>
    /// Scans a save file as a stream, a buffer at a time, without holding it: what the player's part
    /// holds is copied, the running building is passed over.
    /// </summary>
    public static SaveScanner Scan(Stream stream)
    {
        var scan = new SaveScanner(streamed: true);
        var buffer = new byte[64 * 1024];
        int held = 0;
        bool final = false;
        var state = new JsonReaderState(new JsonReaderOptions { MaxDepth = DeepestStreamed });
        try
        {
            while (true)
            {
                if (!final)
                {
                    int read = stream.Read(buffer, held, buffer.Length - held);
                    if (read == 0) final = true;
                    held += read;
                }
                // A byte-order mark before the text, as an editor may have written it, is passed over.
                int skip = scan.offset == 0 && held >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
                var reader = new Utf8JsonReader(buffer.AsSpan(skip, held - skip), final, state);
                while (reader.Read()) scan.Take(ref reader);
                int used = (int)reader.BytesConsumed + skip;
                state = reader.CurrentState;
                scan.offset += used;
                if (final) break;
                Buffer.BlockCopy(buffer, used, buffer, 0, held - used);
                held -= used;
                // A single value longer than the buffer: the buffer grows, up to a bound.
                if (held == buffer.Length)
                {
                    if (buffer.Length >= LongestStreamedToken) throw new JsonException($"a single value is longer than {LongestStreamedToken / (1024 * 1024)} MB");
                    Array.Resize(ref buffer, buffer.Length * 2);
                }
            }
            scan.End();
        }
        catch (JsonException e)
        {
            scan.notJson = SavaData.CleanMessage(e.Message) + $" (at byte {scan.offset})";
        }
        return scan;
    }

    /// <summary>The text is over: it must have closed everything it opened.</summary>
    private void End()
    {
        if (depth != 0) throw new JsonException($"the text ends inside {depth} unfinished {(depth == 1 ? "list or object" : "lists or objects")}");
        writer.Flush();
    }

    private Role ParentRole => depth == 0 ? Role.Root : frames[Math.Min(depth, frames.Count) - 1].role;

    private bool ParentIsArray => depth > 0 && frames[Math.Min(depth, frames.Count) - 1].isArray;

    private void Take(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.PropertyName:
                if (depth <= frames.Count)
                {
                    var top = frames[depth - 1];
                    top.member = reader.GetString();
                    frames[depth - 1] = top;
                }
                if (ParentRole is Role.Root or Role.Player) pendingMember = reader.GetString();
                return;
            case JsonTokenType.EndObject:
            case JsonTokenType.EndArray:
                Close(ref reader);
                return;
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                Open(ref reader);
                return;
            default:
                Value(ref reader);
                return;
        }
    }

    /// <summary>The role a value takes where it stands, with the member it is (for the root's and the player's members).</summary>
    private Role RoleHere(bool container, bool isArray, out bool copy)
    {
        copy = false;
        if (depth == 0)
        {
            // The root: a plain value is copied to be told as what it is; a list is copied empty.
            copy = true;
            return isArray ? Role.Skip : Role.Root;
        }
        var parent = ParentRole;
        string? member = pendingMember;
        switch (parent)
        {
            case Role.Root:
                if (member != PlayerMember) return Role.Skip;
                copy = true;
                return container && !isArray ? Role.Player : Role.Skip;
            case Role.Player:
                if (member == BuildingMember)
                {
                    // Only its kind is copied (an object is copied empty); its text is read on its own.
                    copy = true;
                    return Role.Building;
                }
                if (Array.IndexOf(PlayerValues, member) < 0) return Role.Skip;
                copy = true;
                return container && isArray ? Role.List : Role.Skip;
            case Role.List:
                var list = frames[depth - 1];
                copy = list.index < MostEntries;
                return Role.Skip;
            default:
                return parent;
        }
    }

    private void Open(ref Utf8JsonReader reader)
    {
        bool isArray = reader.TokenType == JsonTokenType.StartArray;
        var role = RoleHere(container: true, isArray, out bool copy);
        CountEntry();
        if (copy)
        {
            WriteName();
            if (isArray) writer.WriteStartArray();
            else writer.WriteStartObject();
            // Only the root, the player's record and its lists keep what is inside them.
            if (role is not (Role.Root or Role.Player or Role.List))
            {
                if (isArray) writer.WriteEndArray();
                else writer.WriteEndObject();
            }
        }
        pendingMember = null;
        if (role == Role.Building && buildingDepth < 0)
        {
            buildingDepth = depth;
            if (streamed) buildingPassedOver = !isArray;
            else buildingStart = reader.TokenStartIndex;
        }
        depth++;
        if (frames.Count < DeepestRecord + 8 && depth > frames.Count) frames.Add(new Frame { role = role, isArray = isArray });
        CheckDepth();
    }

    private void Close(ref Utf8JsonReader reader)
    {
        var role = ParentRole;
        if (depth <= frames.Count && role is Role.Root or Role.Player or Role.List)
        {
            if (reader.TokenType == JsonTokenType.EndArray) writer.WriteEndArray();
            else writer.WriteEndObject();
        }
        if (depth <= frames.Count) frames.RemoveAt(depth - 1);
        depth--;
        if (depth == buildingDepth)
        {
            buildingDepth = -1;
            if (!streamed) buildingEnd = reader.BytesConsumed;
        }
    }

    private void Value(ref Utf8JsonReader reader)
    {
        RoleHere(container: false, isArray: false, out bool copy);
        CountEntry();
        if (copy)
        {
            WriteName();
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    writer.WriteStringValue(reader.GetString());
                    break;
                case JsonTokenType.Number:
                    writer.WriteRawValue(reader.ValueSpan, skipInputValidation: true);
                    break;
                case JsonTokenType.True:
                case JsonTokenType.False:
                    writer.WriteBooleanValue(reader.TokenType == JsonTokenType.True);
                    break;
                default:
                    writer.WriteNullValue();
                    break;
            }
        }
        pendingMember = null;
    }

    private void WriteName()
    {
        if (pendingMember != null && depth > 0 && !ParentIsArray) writer.WritePropertyName(pendingMember);
    }

    /// <summary>One more entry of the list the value stands in; the list's entries past the most copied are told once.</summary>
    private void CountEntry()
    {
        if (depth == 0 || depth > frames.Count) return;
        var top = frames[depth - 1];
        if (!top.isArray) return;
        if (top.role == Role.List && top.index == MostEntries)
            notes.Add($"{PathHere(depth - 1)} has more than {MostEntries} entries; those after them are passed over");
        top.index++;
        frames[depth - 1] = top;
    }

    private void CheckDepth()
    {
        int inside = buildingDepth >= 0 ? depth - buildingDepth : depth;
        if (inside != DeepestRecord + 1) return;
        string where = $"{PathHere(depth - 1)} is nested more than {DeepestRecord} levels deep";
        if (buildingDepth >= 0) buildingTooDeep ??= where;
        else if (notes.Count < 4) notes.Add(where + "; it is passed over");
    }

    /// <summary>The JSON path to the container at <paramref name="levels"/> levels (the root's members are the first), its long runs of list entries shortened.</summary>
    private string PathHere(int levels)
    {
        var parts = new List<string>();
        int shown = Math.Min(levels, frames.Count);
        for (int i = 0; i < shown; i++)
        {
            var f = frames[i];
            // An entry's index is one behind its count: the count went up as the entry began.
            parts.Add(f.isArray ? $"[{Math.Max(0, f.index - 1)}]" : (i == 0 ? "" : ".") + f.member);
        }
        // A long run of nested lists is shown by its first entries and how many levels more.
        int lastName = parts.FindLastIndex(p => !p.StartsWith('['));
        int keep = Math.Min(parts.Count, lastName + 4);
        var path = string.Concat(parts.Take(keep));
        if (keep < parts.Count) path += $"… ({parts.Count - keep} levels more)";
        return path.TrimStart('.');
    }
}
