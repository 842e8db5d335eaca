/*
 * Checks the designer data on disk in two ways: file by file, that a record loads as the type its
 * path calls for and is listed in its library, and rule by rule, through a table of named checks.
 * A rule takes the asset store and returns one line of text per breach, so an empty sequence means
 * that it holds. Rules that ignore the store read the static Library, which is filled when a test
 * calls NewHost, so a host has to exist before a rule's query runs. The helpers at the end flatten
 * nested patterns and actions, so that a rule also finds what lies inside groups and repeats.
 */
using System.Text.RegularExpressions;
using Vantorel.Engine;

namespace Vantorel.Tests.Content;

/// <summary>The designer data that ships with the game loads, resolves, and keeps every rule the game relies on.</summary>
public class ShippedDataTests
{
    /// <summary>
    /// The match is by path prefix, so records in subfolders count too. A new folder under Data
    /// needs an entry here, or its files listed in SpecialRecords, or the load test fails on them.
    /// </summary>
    private static readonly Dictionary<string, Type> KindOfFolder = new()
    {
        ["Data/Building"] = typeof(BuildingData),
        ["Data/Floor"] = typeof(FloorData),
        ["Data/Elevator"] = typeof(ElevatorData),
        ["Data/Passenger"] = typeof(PassengerData),
        ["Data/Pattern"] = typeof(HumanPattern),
        ["Data/Action"] = typeof(BuildingAction),
        ["Data/Upgrade"] = typeof(Upgrad),
        ["Data/Audio"] = typeof(SoundData),
    };

    /// <summary>
    /// Looked up by full path before the folder is considered: the SoundDatabase record lies in
    /// Data/Audio but is not a SoundData. The listing test skips these paths, since such a record
    /// is no entry of the library for its folder.
    /// </summary>
    private static readonly Dictionary<string, Type> SpecialRecords = new()
    {
        ["Data/Upgrade/UpgradAward"] = typeof(UpgradAwardData),
        ["Data/Audio/SoundDatabase"] = typeof(SoundDatabase),
        ["Data/Library/BuildingLibrary"] = typeof(BuildingLibrary),
        ["Data/Library/ElevatorLibrary"] = typeof(ElevatorLibrary),
        ["Data/Library/FloorLibrary"] = typeof(FloorLibrary),
        ["Data/Library/PassengerLibrary"] = typeof(PassengerLibrary),
        ["Data/Library/UpgradeLibrary"] = typeof(UpgradeLibrary),
        ["Data/Library/UIPageLibrary"] = typeof(UIPageLibrary),
    };

    [Fact]
    public void Every_record_file_loads_as_the_kind_its_folder_holds()
    {
        var host = ShippedData.NewHost();
        var paths = host.Assets.ListRecords("Data");
        // Without this an empty listing would let the loop below pass without checking anything.
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            // The exact path wins over the folder, so Data/Upgrade/UpgradAward gives
            // UpgradAwardData while another path under Data/Upgrade/ gives Upgrad. The added slash
            // keeps a folder from matching a longer name that starts the same way. With no match
            // FirstOrDefault yields an empty pair whose Value is null, and the throw names the
            // stray path.
            var type = SpecialRecords.GetValueOrDefault(path)
                ?? KindOfFolder.FirstOrDefault(k => path.StartsWith(k.Key + "/", StringComparison.Ordinal)).Value
                ?? throw new Xunit.Sdk.XunitException($"{path}: no record kind is expected in this folder");
            var record = host.Assets.Load(path, type);
            Assert.IsAssignableFrom(type, record);
        }
    }

    [Fact]
    public void The_libraries_load_and_pass_the_load_time_check()
    {
        // The host itself is not used; building it fills the static Library read below.
        ShippedData.NewHost();
        Assert.NotEmpty(Library.buildingLibrary.all);
        Assert.NotNull(Library.passengerDataLibrary);
        Assert.NotNull(Library.upgraddeLibrary);
        Assert.NotNull(Library.elevatorLibrary);
        Assert.NotNull(Library.floorLibrary);
        Assert.NotNull(Library.uiPageLibrary);
    }

    [Fact]
    public void Every_record_of_a_kind_is_listed_in_its_library()
    {
        var host = ShippedData.NewHost();
        // Compares in one direction, by asset path: a file in the folder must be in the library. A
        // library entry that has no file in this folder is not reported here.
        void Listed<T>(string folder, IEnumerable<T> all) where T : DataAsset
        {
            var listed = all.Select(r => r.assetPath).ToHashSet();
            foreach (var path in host.Assets.ListRecords(folder))
                if (!SpecialRecords.ContainsKey(path)) Assert.True(listed.Contains(path), $"{path} is not in its library, so no level can reach it by id");
        }
        Listed("Data/Building", Library.buildingLibrary.all);
        Listed("Data/Floor", Library.floorLibrary.all);
        Listed("Data/Elevator", Library.elevatorLibrary.all);
        Listed("Data/Passenger", Library.passengerDataLibrary.all);
        Listed("Data/Upgrade", Library.upgraddeLibrary.all);
    }

    /// <summary>
    /// Hands over just the names, so each rule runs as a case of its own and is looked up again by
    /// its name.
    /// </summary>
    public static TheoryData<string> Rules() => new(RuleBook.Rules.Keys);

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_shipped_data_keeps_the_rule(string rule)
    {
        // The host comes first because it fills Library, and the rules' lazy queries read it when
        // ToList runs them.
        var host = ShippedData.NewHost();
        var problems = RuleBook.Rules[rule](host.Assets).ToList();
        Assert.True(problems.Count == 0, $"{rule}:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>What the game's rules ask of its designer data, each with the places that break it.</summary>
    private static class RuleBook
    {
        /// <summary>
        /// These are properties so that Library is read at the time of use. Static fields would be
        /// set when RuleBook is first touched, which Rules() can do before any host has filled
        /// Library.
        /// </summary>
        private static IEnumerable<BuildingData> Buildings => Library.buildingLibrary.all;
        private static IEnumerable<PassengerData> Kinds => Library.passengerDataLibrary.all;
        private static IEnumerable<FloorData> FloorKinds => Library.floorLibrary.all;
        private static UpgradeLibrary Upgrades => Library.upgraddeLibrary;

        /// <summary>
        /// One ideograph is enough for a match, so a name that mixes Chinese with Latin letters or
        /// digits passes.
        /// </summary>
        private static readonly Regex Chinese = new(@"\p{IsCJKUnifiedIdeographs}");

        /// <summary>
        /// Keys double as test names and failure headings. The indexer form of the initializer does
        /// not reject a repeated key: the later rule would replace the earlier one, so names must
        /// differ.
        /// </summary>
        public static readonly Dictionary<string, Func<AssetStore, IEnumerable<string>>> Rules = new()
        {
            ["a building has a floor to put newcomers on and an elevator for the panel to select"] = _ =>
                Buildings.Where(b => b.floors.Count == 0 || b.elevators.Count == 0).Select(b => b.name),

            ["a building lays out a shaft for every elevator it starts with"] = _ =>
                Buildings.Where(b => b.elevators.Count > b.shaftCount).Select(b => $"{b.name}: {b.elevators.Count} cars, {b.shaftCount} shafts"),

            ["a building's first floor is the lobby, where everyone enters and visitors leave"] = _ =>
                Buildings.Where(b => b.floors.Count > 0 && b.floors[0] != Library.floorLibrary.first).Select(b => b.name),

            ["a level shows a Chinese name and tip on the selection page, and has a start time"] = _ =>
                Buildings.Where(b => !Chinese.IsMatch(b.buildingName) || !Chinese.IsMatch(b.tip) || b.startTime.hours is < 0 or > 23 || b.startTime.seconds is < 0 or > 59)
                    .Select(b => b.name),

            ["the tutorial has six floors, one elevator, a free shaft and the records its script names"] = _ =>
            {
                // This rule and the next treat guid as the tutorial building. If it is missing
                // there is nothing more to examine; otherwise the checks go on after a breach, so
                // one run lists them together.
                var g = Library.buildingLibrary.guid;
                var list = new List<string>();
                if (g == null) { list.Add("no tutorial building"); return list; }
                if (g.floors.Count < 6) list.Add($"{g.floors.Count} floors");
                if (g.elevators.Count < 1) list.Add("no elevator");
                // Equal counts are a breach as well: with one car the building needs at least two
                // shafts.
                if (g.shaftCount <= g.elevators.Count) list.Add("no free shaft for the second elevator");
                if (Library.floorLibrary.office == null) list.Add("no office floor kind");
                if (Library.passengerDataLibrary.worker == null) list.Add("no worker kind");
                if (Upgrades.elevator == null) list.Add("no elevator upgrade");
                if (!Upgrades.menuUpgradList.Contains(Upgrades.acceleration.slotType)) list.Add("no inventory slot for acceleration");
                return list;
            },

            ["the tutorial comes first and office, the first real level, second"] = _ =>
            {
                // A breach reports the order as it stands, which shows at once which level has
                // moved.
                var all = Library.buildingLibrary.all;
                return all.Count >= 2 && all[0] == Library.buildingLibrary.guid && all[1] == Library.buildingLibrary.office
                    ? Array.Empty<string>() : new[] { string.Join(", ", all.Select(b => b.name)) };
            },

            ["there are at least three levels beyond the tutorial and office"] = _ =>
                Library.buildingLibrary.all.Count >= 5 ? Array.Empty<string>() : new[] { $"{Library.buildingLibrary.all.Count} buildings" },

            ["cars have a positive top speed and acceleration, since a trip divides by both"] = _ =>
                Library.elevatorLibrary.all.Where(e => e.maxSpeed <= 0 || e.acceleration <= 0 || e.capacity <= 0 || e.maxBroken <= 0).Select(e => e.name),

            ["white lists name each slot once; the floor's holds capacity and decoration, the car's every slot a rule reads"] = _ =>
            {
                var list = new List<string>();
                // Distinct drops repeats, so a lower count means that some slot occurs twice in
                // that list.
                foreach (var (name, wl) in new[] { ("floor", Upgrades.floorUpgradeWhiteList), ("elevator", Upgrades.elevatorUpgradeWhiteList), ("menu", Upgrades.menuUpgradList) })
                    if (wl.Distinct().Count() != wl.Count) list.Add($"{name} list repeats a slot");
                foreach (var u in new[] { Upgrades.capacity, Upgrades.decoratation })
                    if (!Upgrades.floorUpgradeWhiteList.Contains(u.slotType)) list.Add($"floor list lacks {u.name}");
                // Capacity and decoration are asked for on both the floor's list and the car's.
                // The new elevator is not in this set, since it is not fitted into a car's slot.
                foreach (var u in new[] { Upgrades.automatic, Upgrades.speed, Upgrades.acceleration, Upgrades.capacity, Upgrades.decoratation, Upgrades.accessibility })
                    if (!Upgrades.elevatorUpgradeWhiteList.Contains(u.slotType)) list.Add($"elevator list lacks {u.name}");
                // The inventory has to cover both white lists. They are joined without removing
                // doubles, so a slot on both that the inventory lacks is reported twice.
                foreach (var s in Upgrades.floorUpgradeWhiteList.Concat(Upgrades.elevatorUpgradeWhiteList))
                    if (!Upgrades.menuUpgradList.Contains(s)) list.Add($"slot {s} cannot be held in the inventory");
                return list;
            },

            ["every upgrade but the new elevator has an inventory slot, a Chinese name and an icon"] = _ =>
                Upgrades.all.Where(u => (u != Upgrades.elevator && !Upgrades.menuUpgradList.Contains(u.slotType)) || !Chinese.IsMatch(u.ID) || u.icon == null || u.maxUpgradeTimes < 1)
                    .Select(u => u.name),

            ["the seven upgrade kinds are distinct records"] = _ =>
            {
                // A single null would still leave seven distinct values, so the count alone does
                // not prove that all entries are set; the null test is needed beside it.
                var seven = new[] { Upgrades.automatic, Upgrades.speed, Upgrades.acceleration, Upgrades.capacity, Upgrades.decoratation, Upgrades.accessibility, Upgrades.elevator };
                return seven.Distinct().Count() == 7 && seven.All(u => u != null) ? Array.Empty<string>() : new[] { "two entries name the same upgrade, or one is missing" };
            },

            ["the daily award can always draw its cards, even when no shaft is free"] = store =>
            {
                var award = store.Load<UpgradAwardData>(UpgradAwardData.Path);
                // Counts the different upgrades that can still be drawn with no free shaft:
                // entries without weight or item and the new elevator fall out, and an upgrade
                // entered twice counts once. Four usable upgrades are enough for three cards; two
                // are not.
                var usable = award.upgradesWhiteList.Where(w => w.Weight > 0 && w.Item != null && w.Item != Upgrades.elevator).Select(w => w.Item).Distinct().Count();
                return usable >= award.upgradCount && award.upgradCount >= 1 ? Array.Empty<string>() : new[] { $"{usable} upgrades for {award.upgradCount} cards" };
            },

            ["every level lists the upgrades its award offers, each a real one that can have an effect there"] = store =>
            {
                var list = new List<string>();
                var award = store.Load<UpgradAwardData>(UpgradAwardData.Path);
                foreach (var b in Buildings)
                {
                    if (b.awardUpgrades.Count == 0) list.Add($"{b.name} lists none");
                    foreach (var u in b.awardUpgrades)
                    {
                        // Contains compares with the library's own entries, so an upgrade record
                        // that exists on disk but is not listed there is reported.
                        if (!Upgrades.all.Contains(u)) list.Add($"{b.name}: {u.name} is no upgrade of the library");
                        // Zero weight counts as absent: the level would list an upgrade that the
                        // draw cannot produce.
                        if (!award.upgradesWhiteList.Any(w => w.Item == u && w.Weight > 0)) list.Add($"{b.name}: the award never draws {u.name}");
                    }
                    // Wheelchairs are the only thing the accessibility changes for the better.
                    if (b.awardUpgrades.Contains(Upgrades.accessibility) != b.Brings(k => k.isDisability))
                        list.Add($"{b.name}: lists accessibility {b.awardUpgrades.Contains(Upgrades.accessibility)}, brings people who need it {b.Brings(k => k.isDisability)}");
                    // With as many cars as shafts, a new car would have no shaft to go into.
                    if (b.awardUpgrades.Contains(Upgrades.elevator!) && b.shaftCount <= b.elevators.Count) list.Add($"{b.name}: a new car but no free shaft");
                }
                // The draw needs as many live kinds as cards on a level's first morning.
                foreach (var b in Buildings)
                {
                    // The new elevator may count here, unlike in the rule on the daily award,
                    // because the check above already demands a free shaft wherever it is listed.
                    // Distinct keeps an upgrade with several weighted entries from filling two
                    // cards.
                    int kinds = award.upgradesWhiteList.Where(w => w.Weight > 0 && b.awardUpgrades.Contains(w.Item)).Select(w => w.Item).Distinct().Count();
                    if (kinds < award.upgradCount) list.Add($"{b.name}: {kinds} kinds for {award.upgradCount} cards");
                }
                return list;
            },

            ["every upgrade a level lists is live on its first morning"] = store =>
            {
                var list = new List<string>();
                foreach (var record in Buildings)
                {
                    // IsLive judges an upgrade against a Building, not against its record, so one
                    // is made for each level. The page is put in GameManager before the building
                    // is constructed.
                    var page = new GameObject("BuildingPage").AddComponent<BuildingUIManager>();
                    GameManager.buildingUINow = page;
                    var b = new Building(record);
                    foreach (var u in record.awardUpgrades)
                        if (!UpgradOffer.IsLive(b, u)) list.Add($"{record.name}: {u.name}");
                    // Ends this level's building before the next record's is made, so that the
                    // levels are judged one after another.
                    b.EndGame();
                }
                return list;
            },

            ["a target entry fills a slot of its own list and refers only to an earlier slot"] = _ =>
                Kinds.SelectMany(k => k.targets.Select((t, i) => (k, t, i)))
                    .Where(x => x.t.index < 0 || x.t.index >= x.k.targets.Count || x.t.closetToTargetIndex >= x.k.targets.Count)
                    .Select(x => $"{x.k.name} target {x.i}"),

            ["a kind that is given a home has a slot 0 to keep it"] = _ =>
            {
                // Kinds are gathered from the flows of the floor kinds and from the patterns that
                // create a person, also those nested in groups.
                var homed = FloorKinds.SelectMany(f => f.passengerFlow).Select(p => p.passenger)
                    .Concat(AllPatterns().OfType<CreateHuman_HumanPattern>().Select(c => c.passenegrData));
                // A kind can be reached by several flows or patterns; Distinct reports it once.
                return homed.Where(k => k != null && k.targets.Count == 0).Select(k => k!.name).Distinct();
            },

            ["a routine step's window does not end before it begins"] = _ =>
                Kinds.SelectMany(k => k.humanPatterns.Select((w, i) => (k, w, i))).Where(x => x.w.end - x.w.begin < 0).Select(x => $"{x.k.name} step {x.i}"),

            ["every routine step and flow names its kind and step"] = _ =>
                Kinds.SelectMany(k => k.humanPatterns.Where(w => w.pattern == null).Select(_ => k.name))
                    .Concat(AllFlows().Where(f => f.passenger == null).Select(_ => "a flow without a kind")),

            ["a step that sends someone to a slot names a slot the kind has"] = _ =>
                Kinds.SelectMany(k => PatternsOf(k).OfType<ToHome_PassengerPattern>().Where(p => p.index >= k.targets.Count).Select(p => $"{k.name}: {p.name}"))
                    .Concat(Kinds.SelectMany(k => PatternsOf(k).OfType<ResetTarget_HumanPattern>().Where(p => p.index >= k.targets.Count).Select(p => $"{k.name}: {p.name}"))),

            ["visitors and shoppers leave again: their day ends with a certain trip to the lobby"] = _ =>
                Kinds.Where(k => k.isVisitor && !k.humanPatterns.Any(w => w.p >= 1 && Contains(w.pattern, p => p is ToFirst_HumanPattern))).Select(k => k.name),

            ["some people need accessibility and some weigh more than one"] = _ =>
                (Kinds.Any(k => k.isDisability) ? Array.Empty<string>() : new[] { "no kind needs accessibility" })
                    .Concat(Kinds.Any(k => k.weight > 1) ? Array.Empty<string>() : new[] { "no kind is heavier than 1" }),

            ["floor kinds have an icon, a positive height and capacity"] = _ =>
                FloorKinds.Where(f => f.floorIcon == null || f.floorHeight <= 0 || f.capacity <= 0).Select(f => f.name),

            ["a repeat that runs for ever adds a floor every time round"] = _ =>
                Buildings.SelectMany(b => b.actions).SelectMany(Flatten).OfType<RepeatAction_BuildingAction>()
                    .Where(r => r.repeatTimes < 0 && !AddsFloor(r.action)).Select(r => r.name),

            ["the music, the arrival chime and the anger sound have clips on disk"] = store =>
            {
                var db = store.Load<SoundDatabase>("Data/Audio/SoundDatabase");
                // The name travels with its sound so that a breach can be reported by name. A
                // missing sound, an empty clip list and a single clip without its file all count,
                // even when the other clips are there.
                return new[] { ("bgm", db.bgm), ("arrive", db.arrive), ("angry", db.angry) }
                    .Where(s => s.Item2 == null || s.Item2.clips.Length == 0 || s.Item2.clips.Any(c => c.file == null || !File.Exists(c.file)))
                    .Select(s => s.Item1);
            },

            ["the glow material has the float the glows drive"] = store =>
                store.Load<Material>("Material/UIGrow").HasProperty("_Glow") ? Array.Empty<string>() : new[] { "Material/UIGrow lacks _Glow" },
        };

        /// <summary>
        /// Joins the flows of the floor kinds with those of the buildings, so that a flow without a
        /// passenger kind is found in either place.
        /// </summary>
        private static IEnumerable<PassengerFlowData> AllFlows() =>
            FloorKinds.SelectMany(f => f.passengerFlow).Concat(Buildings.SelectMany(b => b.passengerFlow));

        private static IEnumerable<HumanPattern> PatternsOf(PassengerData k)
        {
            // Starts from the routine's steps and the enter pattern. Nulls are dropped: a step
            // without a pattern has its own rule, and a kind may do without an enter pattern.
            var roots = k.humanPatterns.Select(w => w.pattern).Append(k.enterPattern).Where(p => p != null).Select(p => p!);
            return roots.SelectMany(Expand);
        }

        private static IEnumerable<HumanPattern> AllPatterns() => Kinds.SelectMany(PatternsOf);

        /// <summary>
        /// Goes depth first and yields a group before its members: a group of X and an inner group
        /// of Y gives the group, X, the inner group, Y. The recursion ends only because no group
        /// holds itself, directly or through another.
        /// </summary>
        private static IEnumerable<HumanPattern> Expand(HumanPattern p) =>
            p is PatternGroup_HumanPattern g ? g.patterns.SelectMany(Expand).Prepend(p) : new[] { p };

        /// <summary>
        /// A null pattern contains nothing, so a step without one cannot satisfy the rule that
        /// visitors leave.
        /// </summary>
        private static bool Contains(HumanPattern? p, Func<HumanPattern, bool> test) => p != null && Expand(p).Any(test);

        /// <summary>
        /// Yields an action before what it wraps. A repeat is opened once whatever its count, which
        /// is enough to tell what kinds of action it runs.
        /// </summary>
        private static IEnumerable<BuildingAction> Flatten(BuildingAction a) => a switch
        {
            ActionGroup_BuildingAction g => g.actions.SelectMany(Flatten).Prepend(a),
            RepeatAction_BuildingAction r => Flatten(r.action).Prepend(a),
            _ => new[] { a },
        };

        /// <summary>
        /// True when a floor is created at any depth, so an endless repeat around a group with a
        /// floor in it passes.
        /// </summary>
        private static bool AddsFloor(BuildingAction a) => Flatten(a).Any(x => x is CreateFloor_BuildingAction);
    }
}
