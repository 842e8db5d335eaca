/*
 * Checks that the recorder's history survives saving and loading, and that damage to it does not
 * cost the run. One test plays, autosaves, reloads and compares the history as text before going
 * on; another drives the clock past the seven days kept. The damage table edits one part of a
 * sound, hand-built section and hands each case to the shared Check of DamagedSave. The last two
 * tests load an overlong history and a save without one, and read both the restored recorder and
 * the log lines written on the way.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Vantorel.Engine;
using Vantorel.Tests.Simulation;
using static Vantorel.Tests.Simulation.DamagedSave;

namespace Vantorel.Tests.Recorder;

/// <summary>The recorder saved with the run: a continued run keeps its history, and a damaged part of it costs only itself.</summary>
public class RecorderSaveTests
{
    /// <summary>Everything the recorder tells of its past, as text to compare.</summary>
    private static List<string> History(RunRecorder r)
    {
        // Sums are written rather than means, so a difference cannot hide in a division. Tests
        // pick lines by how they begin (an hour's number, or "case"), so a changed prefix would
        // leave those comparisons with nothing to compare.
        var lines = new List<string> { $"hours {r.FirstHour}..{r.LastHour}" };
        for (int h = r.FirstHour; h <= r.LastHour; h++)
        {
            var all = r.BuildingHour(h);
            lines.Add($"{h}: {all.started} {all.delivered} {all.waitSeconds} {all.longestWait} {all.angers}");
            for (int f = 0; f < r.FloorCount; f++)
            {
                var p = r.FloorHour(f, h);
                lines.Add($"{h} floor {f}: {p.started} {p.delivered} {p.waitSeconds} {p.longestWait} {p.angers}");
            }
            for (int c = 0; c < r.CarCount; c++)
            {
                var car = r.CarHour(c, h);
                lines.Add($"{h} car {c}: {car.carried} {car.pickedWaitSeconds} {car.stops} {car.distance} {car.ticks} {car.loadShares} {car.peakLoad} {car.brokenSeconds} {car.restingSeconds} {car.breakdowns}");
            }
        }
        for (int i = 0; i < r.ring.Count; i++)
        {
            var line = $"tick {r.ring.OldestTick + i}:";
            for (int f = 0; f < r.ring.Floors; f++) line += $" {r.ring.Floor(i, f).waiting}/{r.ring.Floor(i, f).leastPatience}";
            for (int c = 0; c < r.ring.Cars; c++) line += $" {r.ring.Car(i, c).height}/{r.ring.Car(i, c).load}/{r.ring.Car(i, c).flags}";
            lines.Add(line);
        }
        lines.Add("waits " + string.Join(",", Enumerable.Range(0, r.waits.BinCount).Select(r.waits.Count)));
        foreach (var c in r.Cases)
        {
            // Seconds of a miss are rounded to three decimals because the save holds them as whole
            // thousandths: 500 there reads back as 0.5.
            var misses = string.Join(";", Enumerable.Range(0, c.MissCount).Select(c.Miss).Select(m => $"{m.car} {m.reason} {m.stopped} {m.times} {m.firstSeconds:0.000} {m.lastSeconds:0.000}"));
            lines.Add($"case {c.Kind} {c.Floor}>{c.Target} car {c.Car} {c.Waited} of {c.Patience} w{c.Weight} {c.NeedsAccess} at {c.Tick} {c.Outcome} +{c.MoreMisses}: {misses}");
        }
        return lines;
    }

    /// <summary>Leaves the building page as the game does and opens a fresh one.</summary>
    private static void Leave(SimFixture fx, Building b)
    {
        // The run is ended before its page is destroyed, and the host steps once with the new page
        // in place before a building is restored onto it.
        b.EndGame();
        SceneComponent.Destroy(fx.page.gameObject);
        GameManager.buildingUINow = new GameObject("BuildingPage").AddComponent<BuildingUIManager>();
        fx.host.Step();
    }

    [Fact]
    public void A_continued_run_keeps_its_history_and_goes_on_recording_it()
    {
        using var fx = new SimFixture();
        var record = fx.Tower(4, cars: 2);
        // Starting at 21:30 makes the run span three hours: 16 rounds of 1.5 s are 24 s, at 0.2 s
        // a tick 120 ticks, which ends at 23:30 and just fills the two hours of the ring.
        record.startTime = new DayTime(30, 21);
        var b = fx.Build(record);
        fx.StartPlay(b);
        var car = b.elevators[0];
        foreach (int n in new[] { 1, 4 }) car.scheduleManager.AddSchedule(new Schedule(b.floors[n - 1]));
        // Riders alternate between 1 to 4 and 4 to 1, so the car has people to carry both ways.
        // Rounds 0 and 8 add the ones on floor 2, who turn angry about 6 s and 18 s into the run.
        for (int i = 0; i < 16; i++)
        {
            fx.Wait(b, b.floors[i % 2 == 0 ? 0 : 3], b.floors[i % 2 == 0 ? 3 : 0], patient: 1000f);
            // Floor 2 is on no car's list: whoever waits there turns angry.
            if (i % 8 == 0) fx.Wait(b, b.floors[1], b.floors[3], patient: 6f);
            fx.Run(1.5f);
        }
        var r = b.recorder;
        Assert.Equal((21, 23), (r.FirstHour, r.LastHour));
        Assert.NotEmpty(r.Cases);
        // A case with at least one miss is needed, or the comparison would not cover how misses
        // are saved.
        Assert.True(r.Cases[0].MissCount > 0);
        Assert.Equal(TickRing.Ticks, r.ring.Count);
        // Taken right before the save with no step between, so the text and the saved state
        // describe the same moment.
        var before = History(r);
        Assert.True(RunSaver.Autosave());
        // The day's save is written off the game's thread: the file is read once it is there.
        RunSaver.FinishWrites();
        Leave(fx, b);

        var restored = new Building(SavaData.LoadGame()!.playerData.buildingSavaData);
        // Compared before play starts, since the first new tick would push the oldest one out of
        // the full ring.
        Assert.Equal(before, History(restored.recorder));
        Assert.Equal(b.recorder.BuildingToday.delivered, restored.recorder.BuildingToday.delivered);

        fx.StartPlay(restored);
        int newest = restored.recorder.ring.NewestTick;
        fx.Run(5f);
        var after = restored.recorder;
        Assert.Equal((21, 23), (after.FirstHour, after.LastHour));
        // The hours before the save are as they were; the ring went on from where it was.
        Assert.Equal(before.Where(l => l.StartsWith("22", StringComparison.Ordinal)), History(after).Where(l => l.StartsWith("22", StringComparison.Ordinal)));
        // Five seconds at 0.2 s a tick are 25 ticks. They lead from 23:30 to 23:55, so the last
        // hour is still 23.
        Assert.Equal(newest + 25, after.ring.NewestTick);
        Assert.Equal(TickRing.Ticks, after.ring.Count);
        Assert.Equal(before.Where(l => l.StartsWith("case", StringComparison.Ordinal)), History(after).Where(l => l.StartsWith("case", StringComparison.Ordinal)));
    }

    [Fact]
    public void Seven_days_of_hours_are_kept_and_saved_and_older_ones_go()
    {
        // The recorder is started on its own and the clock is ticked by hand, one game minute a
        // call, which covers a week without simulating the building.
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var r = b.recorder;
        r.Start();
        var clock = TimeManager.Instance;
        // Seven days and three hours of the clock's ticks, from 08:00 on day 0.
        for (int i = 0; i < (RunRecorder.HoursKept + 3) * 60; i++) clock.M_TimeUpdate();
        Assert.Equal((7, 11), (clock.days, clock.dayTime.hours));
        // Hours are numbered through from midnight of day 0, so 11:00 on day 7 is hour 179. With
        // 168 hours kept the first is 179 - 168 + 1 = 12, and hours 8 to 11 are gone.
        Assert.Equal(7 * 24 + 11, r.LastHour);
        Assert.Equal(r.LastHour - RunRecorder.HoursKept + 1, r.FirstHour);
        Assert.False(r.HasHour(r.FirstHour - 1));
        // A full 60 ticks in the oldest hour show that it was kept whole and not mixed with a
        // dropped one.
        Assert.Equal(60, r.CarHour(0, r.FirstHour).ticks);
        var saved = r.Capture();
        Assert.Equal((RunRecorder.HoursKept, r.LastHour), (saved.hours, saved.lastHour));
    }

    // ---- damaged parts ----

    private static JsonTypeInfo<RecorderSavaData> Contract => (JsonTypeInfo<RecorderSavaData>)SavaData.Options.GetTypeInfo(typeof(RecorderSavaData));

    /// <summary>
    /// A sound history of the save world's building (5 floors, 3 cars): <paramref name="hours"/> hours up
    /// to hour 300, hour i of them with i + 1 passengers begun to wait; ten ticks of the ring; waits
    /// 1, 2 and 3 in the first bins; one angry passenger on floor 3 for 1, passed by car B.
    /// </summary>
    private static RecorderSavaData Sound(int hours = 30)
    {
        const int floors = 5, cars = 3;
        // An hour takes one block of stride numbers, whose length depends on the floors and cars.
        // Blocks lie oldest first, so hour i starts at i * stride.
        int stride = RecorderSavaData.HourStride(floors, cars);
        var values = new int[hours * stride];
        for (int i = 0; i < hours; i++)
        {
            values[i * stride] = 60;
            // The second number of a block is the building's count of passengers who began to
            // wait. Its rising value tells later which hours survived a cut.
            values[i * stride + 1] = i + 1;
        }
        // Six numbers make one miss: car index, reason, stopped as 0 or 1, times, then first and
        // last seconds in thousandths. This one reads back as car 1, twice, at 0.5 s and 4 s.
        var misses = new[] { 1, (int)MissReason.passedBy, 0, 2, 500, 4000 };
        // Tick 18000 is hour 300 times 60, so the ring, the last hour and the angry passenger
        // agree on the time. A ring tick takes 5 * 2 + 3 * 4 = 22 bytes, which makes 220 bytes for
        // the ten ticks.
        return new RecorderSavaData
        {
            floors = floors,
            cars = cars,
            firstHour = 0,
            lastHour = 300,
            hours = hours,
            hourly = PackedInts.Pack(values),
            ringNewestTick = 18000,
            ring = PackedInts.PackBytes(new byte[10 * (floors * 2 + cars * 4)]),
            waits = PackedInts.Pack([1, 2, 3]),
            cases = [new AngerCaseSavaData { kind = "worker", floor = 3, target = 1, car = -1, waited = 60f, patience = 60f, weight = 1, tick = 18000, outcome = 1, misses = PackedInts.Pack(misses) }],
        };
    }

    /// <summary>
    /// Serialises a fresh sound section with the save's own contract, damages it as JSON and puts
    /// it into the save's text. Working on the JSON allows wrong types that the class itself could
    /// not hold.
    /// </summary>
    private static Func<string, string> Section(Action<JsonObject> damage) => Edit(root =>
    {
        var node = JsonSerializer.SerializeToNode(Sound(), Contract)!.AsObject();
        damage(node);
        Saved(root)["recorder"] = node;
    });

    /// <summary>
    /// This method hides the Kept that comes with the static import, which is why the table below
    /// spells out DamagedSave.Kept.
    /// </summary>
    private static RecorderSavaData Kept(SavaData? d) => Assert.IsType<RecorderSavaData>(Building(d).recorder);

    /// <summary>
    /// An empty history is a section that is present with last hour -1 and no hours, not a null
    /// one.
    /// </summary>
    private static void Empty(SavaData? d)
    {
        var r = Kept(d);
        Assert.Equal((-1, 0, 0), (r.lastHour, r.hours, r.cases.Count));
    }

    /// <summary>
    /// Each case holds the damage, the expected fate of the save and a check of what is left. A
    /// section of the wrong shape or version is emptied as a whole; when it can be read but one
    /// part does not fit, that part goes and the others stay. Saying 31 hours over 30 blocks, for
    /// instance, costs the hours.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["the recorder is a text"] = new(Edit(r => Saved(r)["recorder"] = "figures"), DamagedSave.Kept.Mended, Empty),
        ["the recorder is a list"] = new(Edit(r => Saved(r)["recorder"] = new JsonArray(1, 2)), DamagedSave.Kept.Mended, Empty),
        ["the recorder's hours are a number"] = new(Section(s => s["hourly"] = 5), DamagedSave.Kept.Mended, Empty),
        ["the recorder's cases are an object"] = new(Section(s => s["cases"] = new JsonObject()), DamagedSave.Kept.Mended, Empty),
        ["the recorder is of another version"] = new(Section(s => s["version"] = 7), DamagedSave.Kept.Mended, Empty),
        ["the recorder's hours are not packed numbers"] = new(Section(s => s["hourly"] = Convert.ToBase64String(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF })), DamagedSave.Kept.Mended, d =>
        {
            // Bytes that cannot be unpacked cost the hours alone; the angry passenger's case and
            // the waits come through as written.
            var r = Kept(d);
            Assert.Equal((0, -1), (r.hours, r.lastHour));
            Assert.Single(r.cases);
            Assert.Equal(new[] { 1, 2, 3 }, PackedInts.Unpack(r.waits, 100));
        }),
        ["the recorder's hours are fewer than it says"] = new(Section(s => s["hours"] = 31), DamagedSave.Kept.Mended, d => Assert.Equal(0, Kept(d).hours)),
        ["the recorder's hours are of other floors"] = new(Section(s => s["floors"] = 4), DamagedSave.Kept.Mended, d =>
        {
            // Hours and ring are both laid out by the number of floors, so neither fits once that
            // number is wrong. The case names its floors itself and stays.
            var r = Kept(d);
            Assert.Equal((0, 0), (r.hours, r.ring.Length));
            Assert.Single(r.cases);
        }),
        ["the recorder's ring is cut short"] = new(Section(s => s["ring"] = Convert.ToBase64String(PackedInts.PackBytes(new byte[25]))), DamagedSave.Kept.Mended, d =>
        {
            // 25 bytes are not a whole number of 22-byte ticks, so the ring is dropped as a whole
            // rather than cut to one tick.
            var r = Kept(d);
            Assert.Equal((0, 30), (r.ring.Length, r.hours));
        }),
        ["the recorder holds ten days"] = new(Edit(root => Saved(root)["recorder"] = JsonSerializer.SerializeToNode(Sound(240), Contract)), DamagedSave.Kept.Mended, d =>
        {
            // Of 240 hours the oldest 240 - 168 = 72 go and the last hour stays 300. Index 1 is
            // the first kept hour's count of passengers who began to wait.
            var r = Kept(d);
            Assert.Equal((RunRecorder.HoursKept, 300), (r.hours, r.lastHour));
            // The newest seven days stay: the first kept is the 73rd hour written.
            Assert.Equal(73, PackedInts.Unpack(r.hourly, 1_000_000)![1]);
        }),
        ["an angry passenger's case names a floor the building lacks"] = new(Section(s => s["cases"]![0]!["floor"] = 9), DamagedSave.Kept.Mended, d =>
        {
            // Floor 9 does not exist among five, so the case is removed rather than moved to
            // another floor, while the hours are left alone.
            var r = Kept(d);
            Assert.Empty(r.cases);
            Assert.Equal(30, r.hours);
        }),
        ["an angry passenger's case names a car the building lacks"] = new(Section(s => s["cases"]![0]!["misses"] = Convert.ToBase64String(PackedInts.Pack([5, 1, 0, 1, 0, 0]))), DamagedSave.Kept.Mended, d => Assert.Empty(Kept(d).cases)),
    };

    /// <summary>
    /// The theory is given names instead of the cases themselves, so a failing one is reported by
    /// its description.
    /// </summary>
    public static TheoryData<string> Cases => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_recorder_keeps_the_run_and_drops_or_cuts_its_history_with_one_note(string what) => Check(cases[what]);

    [Fact]
    public void A_history_cut_to_seven_days_is_taken_up_with_its_newest_hours_and_one_log_line()
    {
        using var w = new SaveWorld();
        var gm = w.Capture();
        gm.buildingSavaData!.recorder = Sound(240);
        // The text is made while the world still stands but written after it is left, so whatever
        // leaving does to the file, LoadGame reads this text.
        var text = SavaData.ToJson(gm);
        w.Leave();
        w.fx.host.UserData.WriteAllText(SavaData.FileName, text);
        var log = w.fx.host.Log;
        // Remembering the count lets the test look at just the entries that loading and restoring
        // add.
        int logged = log.Recent.Count;

        var data = SavaData.LoadGame();
        var restored = new Building(data!.playerData.buildingSavaData);

        var entries = log.Recent.Skip(logged).ToList();
        // Exactly one line may speak of the recorded figures, though both loading the save and
        // building from it come before this check.
        var line = Assert.Single(entries, e => e.message.Contains("recorded figures", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains("more than the seven days kept", line.message);
        var r = restored.recorder;
        var angry = Assert.Single(r.Cases);
        // The kept range is 133 to 300: 168 hours counted back from the last one.
        Assert.Equal((300 - RunRecorder.HoursKept + 1, 300), (r.FirstHour, r.LastHour));
        Assert.Equal(73, r.BuildingHour(r.FirstHour).started);
        Assert.Equal(240, r.BuildingHour(300).started);
        // The case's tick 18000 is the ring's newest, so it is found at the last of the ten
        // samples.
        Assert.Equal(r.ring.Count - 1, r.RingIndexOf(angry));
        // The bins hold 1, 2 and 3 waits, six in all.
        Assert.Equal(6, r.waits.Total);
        Assert.Equal((1, MissReason.passedBy, false, 2, 0.5f, 4f), (angry.Miss(0).car, angry.Miss(0).reason, angry.Miss(0).stopped, angry.Miss(0).times, angry.Miss(0).firstSeconds, angry.Miss(0).lastSeconds));
        Assert.Equal(10, r.ring.Count);
    }

    [Fact]
    public void A_save_from_before_the_recorder_continues_with_an_empty_history_and_one_log_line()
    {
        using var w = new SaveWorld();
        var text = Edit(root => Saved(root).AsObject().Remove("recorder"))(SavaData.ToJson(w.Capture()));
        // Makes sure that the key is really gone from the text; otherwise the test would load an
        // ordinary save.
        Assert.DoesNotContain("recorder", text);
        w.Leave();
        var store = w.fx.host.UserData;
        store.WriteAllText(SavaData.FileName, text);
        var log = w.fx.host.Log;
        int logged = log.Recent.Count;

        var data = SavaData.LoadGame();
        // A missing section stays null, unlike a damaged one, which becomes an empty section. This
        // is what lets the restored building tell the two apart.
        Assert.Null(data!.playerData.buildingSavaData.recorder);
        var restored = new Building(data.playerData.buildingSavaData);
        // Two seconds of play give ten ticks at 0.2 s each, the whole content of the ring checked
        // below.
        w.fx.StartPlay(restored);
        w.fx.Run(2f);

        // Not a damaged file: nothing is kept aside, nothing warned of.
        Assert.Empty(Directory.GetFiles(store.Directory, "VantorelSaveData.broken-*.json"));
        var entries = log.Recent.Skip(logged).ToList();
        Assert.DoesNotContain(entries, e => e.level >= LogLevel.Warning);
        var line = Assert.Single(entries, e => e.message.Contains("recorded figures", StringComparison.Ordinal));
        // Having no history is reported as information, while a cut history is a warning.
        Assert.Equal(LogLevel.Info, line.level);
        var r = restored.recorder;
        // The first and last hours are the same, so recording begins in the hour the run is
        // continued and no empty hours are made up before it. The remainder by 24 leaves out the
        // day.
        Assert.Equal((13, 13), (r.FirstHour % 24, r.LastHour % 24));
        Assert.Equal(10, r.ring.Count);
        Assert.Empty(r.Cases);
    }
}
