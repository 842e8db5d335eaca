namespace Vantorel.Model;

/// <summary>
/// The run recorder's part of a saved building: whatever of it is damaged goes, and the run is kept.
/// A part that cannot be read or does not fit the building (its floors and cars, its own lengths) is
/// dropped, a history longer than the seven days kept loses its oldest hours, and a case that names
/// what cannot be is dropped; all of it is told in one note. A file without the part is not damaged:
/// the run is rebuilt with an empty history, which the rebuild logs.
/// </summary>
internal static class RecorderRepair
{
    // More hours than any run could have had: a number past it is damage, not a long run.
    private const int MostHours = 1_000_000;

    public static void History(BuildingSavaData saved, SaveMends mends)
    {
        var r = saved.recorder;
        if (r == null) return;
        if (r.unreadable != null || r.version != RecorderSavaData.Version)
        {
            mends.Note(r.unreadable != null
                ? $"the run's recorded figures cannot be read ({r.unreadable}); its history starts anew"
                : $"the run's recorded figures are of version {r.version}, not {RecorderSavaData.Version}; its history starts anew");
            saved.recorder = new RecorderSavaData();
            return;
        }
        var problems = new List<string>();
        int floors = saved.floors.Count, cars = saved.elevators.Count;
        bool fits = r.floors == floors && r.cars == cars;
        bool anyHours = r.hours != 0 || r.hourly is not { Length: 0 };
        bool anyRing = r.ring is not { Length: 0 };
        if (!fits && (anyHours || anyRing))
        {
            problems.Add($"its hours are of {r.floors} floors and {r.cars} cars, and the building has {floors} and {cars}; they are dropped");
            DropHours(r);
            DropRing(r);
        }
        else
        {
            if (anyHours) Hours(r, floors, cars, problems);
            if (anyRing) Ring(r, floors, cars, problems);
        }
        var bins = PackedInts.Unpack(r.waits ?? [], 1000);
        if (bins == null || Array.Exists(bins, n => n < 0))
        {
            problems.Add("its waits are of the wrong shape; they are dropped");
            r.waits = [];
        }
        Cases(r, floors, cars, problems);
        if (problems.Count > 0) mends.Note("the run's recorded figures: " + string.Join("; ", problems));
    }

    private static void Hours(RecorderSavaData r, int floors, int cars, List<string> problems)
    {
        int stride = RecorderSavaData.HourStride(floors, cars);
        int[]? values = r.hours is > 0 and <= MostHours && r.lastHour >= r.hours - 1 ? PackedInts.Unpack(r.hourly, (long)r.hours * stride) : null;
        if (values == null || values.Length != r.hours * stride || Array.Exists(values, v => v < 0))
        {
            problems.Add($"its {r.hours} hours are of the wrong shape; they are dropped");
            DropHours(r);
            return;
        }
        if (r.hours > RunRecorder.HoursKept)
        {
            int cut = r.hours - RunRecorder.HoursKept;
            problems.Add($"it holds {r.hours} hours, more than the seven days kept; the oldest {cut} are dropped");
            r.hourly = PackedInts.Pack(values.AsSpan(cut * stride));
            r.hours = RunRecorder.HoursKept;
        }
    }

    private static void Ring(RecorderSavaData r, int floors, int cars, List<string> problems)
    {
        int stride = floors * TickRing.FloorBytes + cars * TickRing.CarBytes;
        var bytes = PackedInts.UnpackBytes(r.ring, (long)TickRing.Ticks * stride);
        if (bytes == null || stride == 0 || bytes.Length % stride != 0 || r.ringNewestTick < bytes.Length / stride - 1)
        {
            problems.Add("its last two hours are of the wrong shape; they are dropped");
            DropRing(r);
        }
    }

    private static void Cases(RecorderSavaData r, int floors, int cars, List<string> problems)
    {
        if (r.cases == null)
        {
            problems.Add("its angry passengers are null, not a list");
            r.cases = new List<AngerCaseSavaData>();
            return;
        }
        var kept = new List<AngerCaseSavaData>();
        int dropped = 0;
        foreach (var c in r.cases)
        {
            if (IsSound(c, floors, cars)) kept.Add(c);
            else dropped++;
        }
        if (kept.Count > RunRecorder.MostCases)
        {
            problems.Add($"it holds {kept.Count} angry passengers, more than the {RunRecorder.MostCases} kept; the oldest go");
            kept.RemoveRange(0, kept.Count - RunRecorder.MostCases);
        }
        if (dropped > 0) problems.Add($"{dropped} of its angry passengers {(dropped == 1 ? "is" : "are")} of the wrong shape and dropped");
        r.cases = kept;
    }

    /// <summary>Whether a saved case tells of floors, cars and reasons the building can have.</summary>
    internal static bool IsSound(AngerCaseSavaData? c, int floors, int cars)
    {
        if (c == null || c.kind == null) return false;
        if (c.floor < 0 || c.floor > floors || c.target < 1 || c.target > floors || c.car < -1 || c.car >= cars) return false;
        if (!float.IsFinite(c.waited) || c.waited < 0f || !float.IsFinite(c.patience) || c.patience < 0f) return false;
        if (c.weight < 0 || c.tick < 0 || c.moreMisses < 0 || !Enum.IsDefined((AngerOutcome)c.outcome)) return false;
        var misses = PackedInts.Unpack(c.misses ?? [], AngerCase.MostMisses * AngerCaseSavaData.MissFields);
        if (misses == null || misses.Length % AngerCaseSavaData.MissFields != 0) return false;
        for (int i = 0; i < misses.Length; i += AngerCaseSavaData.MissFields)
        {
            if (misses[i] < 0 || misses[i] >= cars) return false;
            if (misses[i + 1] <= (int)MissReason.none || misses[i + 1] > (int)MissReason.passedBy) return false;
            if (misses[i + 2] is not (0 or 1) || misses[i + 3] < 1 || misses[i + 4] < 0 || misses[i + 5] < misses[i + 4]) return false;
        }
        return true;
    }

    private static void DropHours(RecorderSavaData r)
    {
        r.hours = 0;
        r.lastHour = -1;
        r.hourly = [];
    }

    private static void DropRing(RecorderSavaData r)
    {
        r.ring = [];
        r.ringNewestTick = 0;
    }
}
