/*
 * Walks the designer records from the libraries down through buildings, floors, cars, passenger
 * flows and passengers, and throws at the first broken rule. Run is the entry for whole libraries,
 * and the public Check methods take single records; they follow references into one another. They
 * share one set of visited records, so a second pass on the same instance skips what it has
 * already met. Failures go through Fail, mostly by way of Require, so the code after a Require may
 * rely on its condition. The slot lists that buildings, floors and cars are held against come from
 * the library given to the constructor, not from the one given to Run.
 */
namespace Vantorel;

/// <summary>
/// The load-time check of the designer data reachable from the libraries. A record that the rules
/// cannot run with is refused here, with its name and field, rather than failing inside a frame.
/// Record kinds with rules of their own check themselves through their <c>Validate</c> methods.
/// </summary>
public sealed class DesignerDataCheck
{
    /// <summary>
    /// Compared by reference, so two records with equal contents are still checked separately. A
    /// record is entered before its own checks run, which is what ends a circle such as floor,
    /// passenger flow, passenger, target floor.
    /// </summary>
    private readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// When null, the checks that need its slot lists are left out, while the rest still run.
    /// </summary>
    public UpgradeLibrary? upgrades { get; }

    public DesignerDataCheck(UpgradeLibrary? upgrades) => this.upgrades = upgrades;

    /// <summary>True the first time a record is met, so shared and circular records are checked once.</summary>
    public bool FirstVisit(object record) => seen.Add(record);

    /// <summary>
    /// The asset path is preferred because it leads straight to the record; the type and name stand
    /// in for a record that has no path.
    /// </summary>
    public static string Name(DataAsset? record) =>
        record == null ? "(none)" : string.IsNullOrEmpty(record.assetPath) ? $"{record.GetType().Name} '{record.name}'" : record.assetPath;

    /// <summary>
    /// Does not return. The compiler cannot tell this from the signature, hence the null-forgiving
    /// marks in the code that follows a check.
    /// </summary>
    public void Fail(DataAsset record, string field, string message) => throw new DesignerDataException(Name(record), field, message);

    /// <summary>
    /// The message is built before the call even when the condition holds, so it must not read
    /// through a reference that this same call is testing for null.
    /// </summary>
    public void Require(bool condition, DataAsset record, string field, string message)
    {
        if (!condition) Fail(record, field, message);
    }

    /// <summary>
    /// A key of the string tables that a record's text is shown by: both languages' tables must
    /// have it. A record without one (made in code) shows its text as written.
    /// </summary>
    public void RequireTextKey(DataAsset record, string field, string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        foreach (var table in Strings.Shipped)
            Require(table.TryGet(key, out _), record, field, $"the key '{key}' is missing from the {table.Language} string table");
    }

    /// <summary>A list field that must not hold empty entries.</summary>
    public void NoEmptyEntries<T>(IList<T>? list, DataAsset record, string field) where T : class
    {
        // A missing list passes; a caller that needs the list must require it separately.
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == null) Fail(record, $"{field}[{i}]", "an entry is empty");
    }

    /// <summary>
    /// The upgrade library goes first, because later checks read its slot lists when the same
    /// library was given to the constructor. A library that is null is skipped.
    /// </summary>
    public void Run(PassengerLibrary? passengers, UpgradeLibrary? upgradeLibrary, ElevatorLibrary? elevators, FloorLibrary? floors, BuildingLibrary? buildings)
    {
        if (upgradeLibrary != null) CheckUpgradeLibrary(upgradeLibrary);
        if (passengers != null)
        {
            // Empty entries must be refused before the loop, since CheckPassenger reads the
            // record's fields without a null test.
            NoEmptyEntries(passengers.all, passengers, "all");
            foreach (var p in passengers.all) CheckPassenger(p);
            // The records named by a field are checked too, in case one is not listed in "all";
            // one that is listed ends at FirstVisit.
            foreach (var p in new[] { passengers.worker, passengers.visitor, passengers.shopper, passengers.storeOwner })
                if (p != null) CheckPassenger(p);
        }
        if (elevators != null)
        {
            NoEmptyEntries(elevators.all, elevators, "all");
            foreach (var e in elevators.all) CheckElevator(e);
            if (elevators.elevator != null) CheckElevator(elevators.elevator);
        }
        if (floors != null)
        {
            NoEmptyEntries(floors.all, floors, "all");
            foreach (var f in floors.all) CheckFloor(f);
            foreach (var f in new[] { floors.first, floors.office, floors.store })
                if (f != null) CheckFloor(f);
        }
        if (buildings != null)
        {
            NoEmptyEntries(buildings.all, buildings, "all");
            foreach (var b in buildings.all) CheckBuilding(b);
            foreach (var b in new[] { buildings.guid, buildings.office })
                if (b != null) CheckBuilding(b);
        }
    }

    private void CheckUpgradeLibrary(UpgradeLibrary lib)
    {
        if (!FirstVisit(lib)) return;
        foreach (var upgrade in lib.all)
        {
            // An empty entry is passed over here, where the other libraries refuse it.
            if (upgrade == null || !FirstVisit(upgrade)) continue;
            RequireTextKey(upgrade, "nameKey", upgrade.nameKey);
            RequireTextKey(upgrade, "describeKey", upgrade.describeKey);
        }
        // The upgrades whose counts the rules read.
        foreach (var (field, upgrade) in lib.RuleUpgrades())
            Require(upgrade != null, lib, field, "the rules read the count of this upgrade; it must name one");
        // No rule reads are paired with this list, so only its presence and its duplicates are
        // tested. The three calls also establish that the lists are not null, which the loop below
        // relies on.
        CheckWhiteList(lib, "menuUpgradList", lib.menuUpgradList, null);
        CheckWhiteList(lib, "floorUpgradeWhiteList", lib.floorUpgradeWhiteList, new (string, Upgrad?)[] { ("capacity", lib.capacity), ("decoratation", lib.decoratation) });
        CheckWhiteList(lib, "elevatorUpgradeWhiteList", lib.elevatorUpgradeWhiteList, new (string, Upgrad?)[]
        {
            ("automatic", lib.automatic), ("speed", lib.speed), ("acceleration", lib.acceleration),
            ("capacity", lib.capacity), ("decoratation", lib.decoratation), ("accessibility", lib.accessibility),
        });
        // A slot taken off a floor or car must be able to return to the inventory.
        foreach (var (field, list) in new[] { ("floorUpgradeWhiteList", lib.floorUpgradeWhiteList), ("elevatorUpgradeWhiteList", lib.elevatorUpgradeWhiteList) })
            foreach (var slot in list)
                Require(lib.menuUpgradList.Contains(slot), lib, field, $"slot '{slot}' is missing from menuUpgradList, so an upgrade taken off could not return to the inventory");
    }

    /// <summary>
    /// Requires the list, refuses a repeated slot, and then looks for the slot of each upgrade in
    /// readByRules. A pair without an upgrade is skipped.
    /// </summary>
    private void CheckWhiteList(UpgradeLibrary lib, string field, List<SlotType>? list, (string name, Upgrad? upgrade)[]? readByRules)
    {
        Require(list != null, lib, field, "a white list is required");
        var seenSlots = new HashSet<SlotType>();
        foreach (var slot in list!)
            Require(seenSlots.Add(slot), lib, field, $"slot '{slot}' is listed twice");
        if (readByRules == null) return;
        foreach (var (name, upgrade) in readByRules)
            if (upgrade != null)
                Require(list.Contains(upgrade.slotType), lib, field, $"lacks slot '{upgrade.slotType}', which the rules read for '{name}'");
    }

    /// <summary>
    /// An empty entry and an entry without an upgrade get the same message. With no white list only
    /// that test remains; the counts are not looked at.
    /// </summary>
    private void CheckInitUpgrades(DataAsset record, List<UpgradeInstance>? list, List<SlotType>? whiteList, string whiteListName)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var upgrade = list[i]?.upgrade;
            if (upgrade == null) Fail(record, $"initUpgrades[{i}]", "an entry names no upgrade");
            else if (whiteList != null && !whiteList.Contains(upgrade.slotType))
                Fail(record, $"initUpgrades[{i}]", $"upgrade '{upgrade.name}' uses slot '{upgrade.slotType}', which {whiteListName} lacks");
        }
    }

    public void CheckBuilding(BuildingData b)
    {
        if (!FirstVisit(b)) return;
        RequireTextKey(b, "nameKey", b.nameKey);
        RequireTextKey(b, "tipKey", b.tipKey);
        // Floors and elevators must be proved present and free of empty entries before the loops
        // below go through them.
        Require(b.floors != null && b.floors.Count > 0, b, "floors", "a building needs at least one floor");
        Require(b.elevators != null && b.elevators.Count > 0, b, "elevators", "a building needs at least one elevator");
        NoEmptyEntries(b.floors, b, "floors");
        NoEmptyEntries(b.elevators, b, "elevators");
        NoEmptyEntries(b.actions, b, "actions");
        foreach (var f in b.floors!) CheckFloor(f);
        foreach (var e in b.elevators!) CheckElevator(e);
        CheckInitUpgrades(b, b.initUpgrades, upgrades?.menuUpgradList, "menuUpgradList");
        CheckFlows(b, b.passengerFlow);
        // Validate is called for every mention of an action, with no FirstVisit here; the checker
        // is passed along so that the action can use its helpers.
        foreach (var a in b.actions) a.Validate(this);
        CheckAwardUpgrades(b);
    }

    /// <summary>The upgrades a level's award offers: at least one, each a kind the game knows, none twice.</summary>
    private void CheckAwardUpgrades(BuildingData b)
    {
        var list = b.awardUpgrades;
        Require(list != null && list.Count > 0, b, "awardUpgrades", "a level lists the upgrades its morning award may offer");
        NoEmptyEntries(list, b, "awardUpgrades");
        // Duplicates are found by reference, so two different records that share a name do not
        // count as one.
        var listed = new HashSet<Upgrad>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < list!.Count; i++)
        {
            var u = list[i];
            Require(listed.Add(u), b, $"awardUpgrades[{i}]", $"upgrade '{u.name}' is listed twice");
            // Without a library the kind cannot be judged, but the loop goes on so that later
            // entries are still tested for duplicates.
            if (upgrades == null) continue;
            // A kind outside the upgrade library could never be placed: no car or floor has its slot, and it is not the new car.
            bool placeable = u == upgrades.elevator || upgrades.menuUpgradList.Contains(u.slotType);
            Require(upgrades.all.Contains(u) && placeable, b, $"awardUpgrades[{i}]", $"'{u.name}' is not an upgrade of the upgrade library that a car, a floor or a shaft could take");
        }
    }

    public void CheckFloor(FloorData f)
    {
        if (!FirstVisit(f)) return;
        // NaN is not below 0 and would pass the first half; IsFinite refuses it along with
        // infinity. A height of 0 passes.
        Require(!(f.floorHeight < 0f) && float.IsFinite(f.floorHeight), f, "floorHeight", "a floor's height must be a number of 0 or more");
        CheckInitUpgrades(f, f.initUpgrades, upgrades?.floorUpgradeWhiteList, "floorUpgradeWhiteList");
        CheckFlows(f, f.passengerFlow);
    }

    public void CheckElevator(ElevatorData e)
    {
        if (!FirstVisit(e)) return;
        // The trip divides by both.
        Require(e.maxSpeed > 0f && float.IsFinite(e.maxSpeed), e, "maxSpeed", "a car's top speed must be greater than 0");
        // Infinity is greater than 0, so the finite test is needed as well; NaN fails the
        // comparison itself.
        Require(e.acceleration > 0f && float.IsFinite(e.acceleration), e, "acceleration", "a car's acceleration must be greater than 0");
        CheckInitUpgrades(e, e.initUpgrades, upgrades?.elevatorUpgradeWhiteList, "elevatorUpgradeWhiteList");
    }

    /// <summary>
    /// The owner and the indexed field are handed to the flow's own checks, so a fault in the third
    /// entry can be reported as passengerFlow[2]. A flow without a passenger is accepted here.
    /// </summary>
    private void CheckFlows(DataAsset owner, List<PassengerFlowData>? flows)
    {
        if (flows == null) return;
        for (int i = 0; i < flows.Count; i++)
        {
            var flow = flows[i];
            Require(flow != null, owner, $"passengerFlow[{i}]", "an entry is empty");
            flow!.Validate(this, owner, $"passengerFlow[{i}]");
            flow.ValidateSpread(this, owner, $"passengerFlow[{i}]");
            if (flow.passenger != null) CheckPassenger(flow.passenger);
        }
    }

    /// <summary>
    /// The spread must be strictly below the patience: with a patience of 10, a spread of 9 passes
    /// and 10 fails. A patience of 0 therefore fails even with a spread of 0.
    /// </summary>
    public void CheckPassenger(PassengerData p)
    {
        if (!FirstVisit(p)) return;
        RequireTextKey(p, "nameKey", p.nameKey);
        // Patience drawn within the spread must stay above 0, or a passenger would be angry the moment it waits.
        Require(float.IsFinite(p.patientSpread) && p.patientSpread >= 0f && p.patientSpread < p.patient, p, "patientSpread",
            $"{p.patientSpread} is not a spread of 0 or more below the patience of {p.patient}");
        var targets = p.targets ?? new List<HumanTarget>();
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            Require(t != null, p, $"targets[{i}]", "an entry is empty");
            // With 3 targets the indexes 0 to 2 pass and 3 fails.
            Require(t!.index >= 0 && t.index < targets.Count, p, $"targets[{i}].index", $"{t.index} is outside the kind's {targets.Count} target slots");
            // Only the upper bound is tested, so with 3 targets -1 passes and 3 fails.
            Require(t.closetToTargetIndex < targets.Count, p, $"targets[{i}].closetToTargetIndex", $"{t.closetToTargetIndex} is outside the kind's {targets.Count} target slots");
            NoEmptyEntries(t.targetTypes, p, $"targets[{i}].targetTypes");
            // This leads back to floors, whose flows may name this same passenger; FirstVisit
            // stops the recursion.
            if (t.targetTypes != null) foreach (var f in t.targetTypes) CheckFloor(f);
        }
        var wraps = p.humanPatterns ?? new List<HumanPatternWrap>();
        for (int i = 0; i < wraps.Count; i++)
        {
            var w = wraps[i];
            Require(w != null, p, $"humanPatterns[{i}]", "an entry is empty");
            Require(w!.pattern != null, p, $"humanPatterns[{i}].pattern", "an entry names no routine step");
            // A difference of 0 passes, so a window may end where it begins.
            Require(w.end - w.begin >= 0, p, $"humanPatterns[{i}].end", $"the window ends ({w.end}) before it begins ({w.begin})");
            w.pattern!.Validate(this);
        }
        // The enter pattern is optional, unlike the pattern of each entry above.
        p.enterPattern?.Validate(this);
    }
}
