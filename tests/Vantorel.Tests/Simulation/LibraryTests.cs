/*
 * Checks how the designer data behind the static Library is looked up, loaded and refused. Most
 * tests build records in a SimFixture, change them, call RegisterLibraries and only then read a
 * Library property, because that read is what brings in the records and runs the check. One test
 * instead writes JSON files to a temporary folder and points a HeadlessHost at it, to cover the
 * path from text to linked objects. Since Library is static, what it holds outlives a single test,
 * so each test that reads it first sets up its own host.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class LibraryTests
{
    [Fact]
    public void GetData_finds_by_asset_name_the_first_of_duplicates_and_fails_on_a_missing_id()
    {
        using var fx = new SimFixture();
        fx.RegisterLibraries();
        // This library is built by hand and does not come from Library, so the test covers only
        // the lookup over its own list.
        var lib = new FloorLibrary();
        var first = new FloorData { name = "office", capacity = 1 };
        var twin = new FloorData { name = "office", capacity = 2 };
        // "office" stands at positions 1 and 2. The two differ only in capacity, so the lookup is
        // checked by reference, not by name.
        lib.all.AddRange(new[] { new FloorData { name = "lobby" }, first, twin });
        Assert.Same(first, lib.GetData("office"));
        // Records added later are picked up by the next miss.
        var late = new FloorData { name = "roof" };
        // The order matters: a lookup has already run, so a name index built by that call would
        // not hold "roof". Finding it shows that a miss goes back to the list.
        lib.all.Add(late);
        Assert.Same(late, lib.GetData("roof"));
        // An unknown name has two outcomes: GetData throws, while TryGetData returns null for
        // callers that can go on without the record.
        Assert.Throws<KeyNotFoundException>(() => lib.GetData("basement"));
        Assert.Null(lib.TryGetData("basement"));
    }

    [Fact]
    public void The_libraries_load_from_the_store_of_the_current_host_and_again_for_a_new_host()
    {
        using var fx = new SimFixture();
        fx.RegisterLibraries();
        // Compared by reference: the library handed out must be the fixture's own object, so that
        // changes a test makes to its records are seen by the code under test.
        Assert.Same(fx.upgrades, Library.upgraddeLibrary);
        Assert.Same(fx.office, Library.floorLibrary.office);
        Assert.Null(Library.uiPageLibrary); // missing from the store: left empty

        // The first fixture is still alive here, since both are disposed only at the end of the
        // method. The test makes no Reset call of its own, so the second set of records must
        // replace the first through the new fixture and its registration alone.
        using var other = new SimFixture();
        other.RegisterLibraries();
        Assert.Same(other.upgrades, Library.upgraddeLibrary);
    }

    [Fact]
    public void Records_written_as_files_load_with_references_by_path_and_step_kinds_by_tag()
    {
        // The Guid gives each run its own folder, so leftovers or parallel runs cannot mix their
        // records with these.
        var root = Path.Combine(Path.GetTempPath(), "vantorel-lib-" + Guid.NewGuid().ToString("N"));
        void Write(string path, string json)
        {
            // The path without ".json" is also how records refer to each other below, so the file
            // name and the reference must match.
            var file = Path.Combine(root, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }
        try
        {
            Write("Data/Upgrade/speed", """{ "ID": "快速", "maxUpgradeTimes": 3, "slotType": "speed" }""");
            // The slot is given as a number here and by name in the other upgrades. The assertion
            // on lib.acceleration shows that 2 is read as SlotType.acceleration, so reordering
            // that enum would change what such files mean.
            Write("Data/Upgrade/acceleration", """{ "slotType": 2 }""");
            Write("Data/Upgrade/capacity", """{ "slotType": "capacity" }""");
            Write("Data/Upgrade/decoration", """{ "slotType": "decoration" }""");
            Write("Data/Upgrade/automatic", """{ "slotType": "automatic", "maxUpgradeTimes": 2 }""");
            Write("Data/Upgrade/accessibility", """{ "slotType": "special" }""");
            Write("Data/Library/UpgradeLibrary", """
                { "all": ["Data/Upgrade/speed"], "automatic": "Data/Upgrade/automatic", "speed": "Data/Upgrade/speed",
                  "acceleration": "Data/Upgrade/acceleration", "capacity": "Data/Upgrade/capacity",
                  "decoratation": "Data/Upgrade/decoration", "accessibility": "Data/Upgrade/accessibility",
                  "floorUpgradeWhiteList": ["capacity", "decoration"],
                  "elevatorUpgradeWhiteList": ["speed", "acceleration", "capacity", "decoration", "automatic", "special"],
                  "menuUpgradList": ["speed", "acceleration", "capacity", "decoration", "automatic", "special"] }
                """);
            // The starting upgrade uses the capacity slot, which floorUpgradeWhiteList above
            // contains; a starting upgrade without a slot on its floor would be refused at load.
            Write("Data/Floor/office", """{ "floorHeight": 2.5, "initUpgrades": [ { "upgrade": "Data/Upgrade/capacity", "times": 2 } ] }""");
            Write("Data/Library/FloorLibrary", """{ "all": ["Data/Floor/office"], "office": "Data/Floor/office" }""");
            Write("Data/Pattern/home", """{ "$type": "ToHome_PassengerPattern", "index": 0 }""");
            Write("Data/Pattern/heavier", """{ "$type": "AddWeight_HumanPattern", "isRelative": true, "weight": 2 }""");
            // The group lists heavier before home, and the assertions on patterns[0] and
            // patterns[1] rely on that order being kept.
            Write("Data/Pattern/morning", """{ "$type": "PatternGroup_HumanPattern", "patterns": ["Data/Pattern/heavier", "Data/Pattern/home"] }""");
            Write("Data/Passenger/worker", """
                { "patient": 45, "enterPattern": "Data/Pattern/morning",
                  "humanPatterns": [ { "pattern": "Data/Pattern/home", "begin": { "seconds": 0, "hours": 8 }, "end": { "seconds": 30, "hours": 9 }, "p": 1 } ],
                  "targets": [ { "index": 0, "closetToTargetIndex": -2, "targetTypes": ["Data/Floor/office"] } ] }
                """);
            Write("Data/Library/PassengerLibrary", """{ "all": ["Data/Passenger/worker"], "worker": "Data/Passenger/worker" }""");

            // The host is not kept, so the test counts on the constructor making it the current
            // one. Reset comes after it, so that the next read loads from this folder and not from
            // what an earlier test left.
            _ = new HeadlessHost(root);
            Library.Reset();
            var lib = Library.upgraddeLibrary;
            Assert.Equal(SlotType.acceleration, lib.acceleration.slotType);
            Assert.Equal("快速", lib.speed.ID);
            var office = Library.floorLibrary.GetData("office");
            // Two records naming the same path must share one object. A copy per reference would
            // pass a comparison of values but break code that compares upgrades by reference.
            Assert.Same(lib.capacity, office.initUpgrades[0].upgrade);
            var worker = Library.passengerDataLibrary.worker!;
            var group = Assert.IsType<PatternGroup_HumanPattern>(worker.enterPattern);
            Assert.IsType<AddWeight_HumanPattern>(group.patterns[0]);
            Assert.Same(worker.humanPatterns[0].pattern, group.patterns[1]);
            Assert.Equal(new DayTime(30, 9), worker.humanPatterns[0].end);
            Assert.Same(office, worker.targets[0].targetTypes[0]);
            // No building library was written; its absence leaves the property null and does not
            // stop the others from loading.
            Assert.Null(Library.buildingLibrary);
        }
        finally
        {
            // Runs after a failed assertion too, and deletes recursively because the folder holds
            // nested records.
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The first column selects the case in the switch of the test below, so a new row needs a case
    /// with exactly the same text; without one nothing gets broken and the expected exception never
    /// comes. The last column must equal the reported field exactly, list position included.
    /// </summary>
    public static TheoryData<string, string, string> BadData => new()
    {
        // case, record named in the message, field named in the message
        { "building without floors", "Data/Building/tower", "floors" },
        { "building without elevators", "Data/Building/tower", "elevators" },
        { "car speed 0", "Data/Elevator/standard", "maxSpeed" },
        { "car acceleration below 0", "Data/Elevator/standard", "acceleration" },
        { "floor list lacks decoration", "Data/Library/UpgradeLibrary", "floorUpgradeWhiteList" },
        { "car list lacks automatic", "Data/Library/UpgradeLibrary", "elevatorUpgradeWhiteList" },
        { "slot listed twice", "Data/Library/UpgradeLibrary", "menuUpgradList" },
        { "rule upgrade missing", "Data/Library/UpgradeLibrary", "speed" },
        { "target index outside", "Data/Passenger/worker", "targets[1].index" },
        { "closest-to slot outside", "Data/Passenger/worker", "targets[0].closetToTargetIndex" },
        { "window ends before it begins", "Data/Passenger/worker", "humanPatterns[0].end" },
        { "starting upgrade without a slot", "Data/Floor/office", "initUpgrades[0]" },
        { "level offers no upgrade", "Data/Building/tower", "awardUpgrades" },
        { "patience spread reaching 0", "Data/Passenger/worker", "patientSpread" },
        { "patience spread below 0", "Data/Passenger/worker", "patientSpread" },
        { "initial arrivals spread below 0", "Data/Floor/office", "passengerFlow[0].initSpread" },
        { "level offers an upgrade twice", "Data/Building/tower", "awardUpgrades[2]" },
        { "level offers an empty entry", "Data/Building/tower", "awardUpgrades[1]" },
        { "level offers an upgrade outside the library", "Data/Building/tower", "awardUpgrades[0]" },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Broken_designer_data_is_refused_at_load_naming_record_and_field(string name, string record, string field)
    {
        using var fx = new SimFixture();
        var tower = fx.Tower(3);
        // Two targets and one time window are added so that the cases below have something valid
        // to break. With two targets, index 2 is the first one outside.
        fx.worker.targets.Add(new HumanTarget { index = 0 });
        fx.worker.targets.Add(new HumanTarget { index = 1, closetToTargetIndex = 0 });
        fx.worker.humanPatterns.Add(new HumanPatternWrap { pattern = new OverToday_HumanPattern(), begin = new DayTime(0, 8), end = new DayTime(0, 9), p = 1 });
        switch (name)
        {
            case "building without floors": tower.floors.Clear(); break;
            case "building without elevators": tower.elevators.Clear(); break;
            case "car speed 0": fx.car.maxSpeed = 0; break;
            case "car acceleration below 0": fx.car.acceleration = -1; break;
            case "floor list lacks decoration": fx.upgrades.floorUpgradeWhiteList.Remove(SlotType.decoration); break;
            case "car list lacks automatic": fx.upgrades.elevatorUpgradeWhiteList.Remove(SlotType.automatic); break;
            case "slot listed twice": fx.upgrades.menuUpgradList.Add(SlotType.speed); break;
            case "rule upgrade missing": fx.upgrades.speed = null!; break;
            case "target index outside": fx.worker.targets[1].index = 2; break;
            case "closest-to slot outside": fx.worker.targets[0].closetToTargetIndex = 5; break;
            // Hour 7 with 59 lies before hour 8 with 0, so the comparison has to weigh the hours
            // first.
            case "window ends before it begins": fx.worker.humanPatterns[0].end = new DayTime(59, 7); break;
            case "starting upgrade without a slot": fx.office.initUpgrades.Add(new UpgradeInstance(fx.speed, 1)); break;
            case "level offers no upgrade": tower.awardUpgrades.Clear(); break;
            // The boundary case: with the spread equal to the patience, the lowest result is
            // patience minus spread, exactly 0, and that is already refused.
            case "patience spread reaching 0": fx.worker.patientSpread = fx.worker.patient; break;
            case "patience spread below 0": fx.worker.patientSpread = -1f; break;
            case "initial arrivals spread below 0": fx.office.passengerFlow.Add(new PassengerFlowData { passenger = fx.worker, initCount = 2, initSpread = -5f }); break;
            // Speed stands at 0 and 2, and the error names the repeat at 2, not the first entry.
            case "level offers an upgrade twice": tower.awardUpgrades = [fx.speed, fx.capacity, fx.speed]; break;
            case "level offers an empty entry": tower.awardUpgrades = [fx.speed, null!]; break;
            case "level offers an upgrade outside the library":
                // The stray has a name and a valid slot, so the only thing wrong with it is that
                // the upgrade library does not list it.
                tower.awardUpgrades = [new Upgrad { name = "stray", slotType = SlotType.speed }, fx.speed];
                break;
        }
        fx.RegisterLibraries();
        // The upgrade library is read even when the broken record is a building, a car or a
        // passenger, which shows that one read checks the libraries together.
        var e = Assert.Throws<DesignerDataException>(() => Library.upgraddeLibrary);
        Assert.Equal(record, e.Record);
        Assert.Equal(field, e.Field);
        Assert.Contains(record, e.Message);
        Assert.Contains(field, e.Message);
        // Still refused on the next access: nothing half-loaded is handed out.
        Assert.Throws<DesignerDataException>(() => Library.floorLibrary);
    }

    /// <summary>
    /// The counterpart to the broken cases: without it, a check that refused everything would pass
    /// them all. It also shows that a closetToTargetIndex of -1 is accepted.
    /// </summary>
    [Fact]
    public void The_fixture_data_itself_passes_the_check()
    {
        using var fx = new SimFixture();
        fx.Tower(3);
        fx.worker.targets.Add(new HumanTarget { index = 0, closetToTargetIndex = -1 });
        fx.RegisterLibraries();
        Assert.NotNull(Library.buildingLibrary);
    }
}
