using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Simulation;

/// <summary>
/// The model's invariants, cheap enough to check after every input event: every passenger in exactly
/// one room list, each room's weight the sum of its riders', every trip in progress in a list,
/// deliveries counted once, the floors where their heights say; and what the shell promises around
/// them: one page once a change has ended, a held game under a window, the speed the status bar shows,
/// every widget placed at numbers.
/// </summary>
public sealed class ModelChecks
{
    private readonly HashSet<Passenger> present = new();
    private readonly HashSet<Passenger> scratch = new();
    private readonly List<UIPage> pages = new();
    private Building? watched;
    private int deliveredAtStart;
    public int deliveriesSeen;

    /// <summary>Forgets the run watched (a new host, or a run that ended).</summary>
    public void Reset()
    {
        watched = null;
        present.Clear();
        deliveriesSeen = 0;
    }

    /// <summary>The model's rules, after every frame: a trip that starts and ends between two events still counts.</summary>
    public void CheckModel(Action<string> violation)
    {
        var building = GameManager.buildingNow;
        // A run's rooms hold only while it runs (in play, or with its clock moving, as a run that
        // plays on past its angers does): ending it sends its people away at once.
        if (building != null && (GameManager.Instance.isOnGame || TimeManager.Instance.isTimeMove)) CheckRun(building, violation);
        else Reset();
    }

    /// <summary>The shell's rules, after every event; each broken rule is passed to <paramref name="violation"/>.</summary>
    public void CheckShell(HeadlessHost host, Action<string> violation)
    {
        var manager = GameManager.Instance;
        if (!UIPage.isChanging)
        {
            pages.Clear();
            foreach (var root in host.Scene.Roots)
                if (!root.IsDestroyed) pages.AddRange(root.GetComponentsInChildren<UIPage>(includeInactive: true));
            pages.RemoveAll(static p => p.IsDestroyed || p.gameObject.IsDestroyed);
            if (pages.Count != 1) violation($"{pages.Count} pages in the scene once the page change ended");
            else if (pages[0] != UIPage.curPage) violation($"the page shown ({pages[0].GetType().Name}) is not the current page");
        }

        // A position, size or scale that is not a number hides a widget without a word.
        foreach (var root in host.Scene.Roots)
            if (!root.IsDestroyed && NotFinite(root) is { } odd)
            {
                violation($"{Logger.PathOf(odd)} is placed at a position, size or scale that is not a number");
                break;
            }

        if (!manager.isOnGame || UIPage.isChanging) return;
        if (GameManager.buildingUINow is { } page && GameManager.buildingNow is { } b)
        {
            // The page shows the building it runs: a row per floor, a shaft per car that found one,
            // the panel and the stop list on the car the keypad steers, with that car's stops.
            if (page.floors.Count != b.floors.Count) violation($"{page.floors.Count} floor rows for {b.floors.Count} floors");
            if (page.shaftDic.Count != Math.Min(b.elevators.Count, b.data.shaftCount)) violation($"{page.shaftDic.Count} cars in shafts of {b.elevators.Count} cars and {b.data.shaftCount} shafts");
            // A card for everyone waiting on a floor.
            foreach (var row in page.floors)
                if (row.Floor is { } floor && row.roomUI is { } cards && (cards.room != floor || cards.CardCount != floor.Passengers.Count))
                {
                    violation($"floor {floor.GetID()}'s row shows {cards.CardCount} cards of {(cards.room == floor ? "its" : "another room's")} passengers, {floor.Passengers.Count} wait there");
                    break;
                }
            Inventory(page.upgradOptionMenu, b.upgradManager, "the inventory", violation);
            var target = b.operationPanel.targetElevator;
            // Another car's panel comes once the drawer has slid shut on the last one.
            bool switching = page.carUI is { IsChanging: true };
            if (page.carUI is { } panel && target != null && !switching)
            {
                if (panel.Elevator != target) violation($"the car panel shows car {panel.Elevator?.ID}, the keypad steers {target.ID}");
                else Inventory(panel.upgradOptionUIManager, target.upgradManager, $"car {target.ID}'s upgrades", violation);
                if (panel.scheduleCanvas is { } list)
                {
                    if (list.Shown != target.scheduleManager) violation($"the stop list shows another car's stops than {target.ID}'s");
                    else if (list.scheduleDic.Count != target.scheduleManager.Schedules.Count)
                        violation($"the stop list shows {list.scheduleDic.Count} stops, car {target.ID} has {target.scheduleManager.Schedules.Count}");
                }
            }
            if (target != null && !switching && page.shaftDic.TryGetValue(target, out var shaft) && page.selectedElevator != shaft)
                violation($"car {target.ID} is steered but its shaft is not the one shown selected");
        }
        float scale = host.Time.timeScale;
        if (ModalWindow.IsAnyOpen)
        {
            if (scale != 0f) violation($"a window ({ModalWindow.Top!.gameObject.name}) is open over play at time scale {scale}");
        }
        else if (TimeUI.instance is { IsDestroyed: false, lastButtonObj: { } shown }
                 && shown.GetComponent<SpeedButton>() is { } speed && speed.speed != scale)
        {
            violation($"the status bar shows speed {speed.speed}, the game runs at {scale}");
        }
    }

    /// <summary>Each slot shows the upgrade its manager holds there, as many times (once nothing flies to it any more).</summary>
    private static void Inventory(UpgradOptionUIManager? shown, UpgradManager manager, string what, Action<string> violation)
    {
        if (shown == null) return;
        if (shown.Manager != manager)
        {
            violation($"{what}: another holder's upgrades shown");
            return;
        }
        foreach (var (slot, held) in manager.slotDic)
        {
            if (shown.InFlight(slot) > 0 || shown.OptionOf(slot) is not { } option) continue;
            // An emptied slot keeps its last kind, shown none times.
            int times = held?.times ?? 0;
            if (option.CountNow != times || (held != null && option.upgrad != held.upgrade))
            {
                violation($"{what}: {option.CountNow} × {option.upgrad?.ID ?? "nothing"} shown in the {slot} slot, which holds {times} × {held?.upgrade.ID ?? "nothing"}");
                return;
            }
        }
    }

    private static GameObject? NotFinite(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is { } rt
            && !(float.IsFinite(rt.anchoredPosition.X + rt.anchoredPosition.Y + rt.sizeDelta.X + rt.sizeDelta.Y)
                 && float.IsFinite(rt.localScale.X + rt.localScale.Y + rt.localScale.Z)))
            return go;
        foreach (var child in go.Children)
            if (!child.IsDestroyed && NotFinite(child) is { } odd) return odd;
        return null;
    }

    private void CheckRun(Building b, Action<string> violation)
    {
        if (watched != b)
        {
            watched = b;
            present.Clear();
            deliveredAtStart = b.arrivePassengerCount;
            deliveriesSeen = 0;
        }
        scratch.Clear();
        void Room(PassengerRoom room)
        {
            int weight = 0;
            foreach (var p in room.Passengers)
            {
                weight += p.weight;
                if (!scratch.Add(p)) violation($"a passenger is in more than one room list ({room.GetID()})");
                if (p.room != room) violation($"a passenger in {room.GetID()}'s list thinks it is in {p.room?.GetID()}");
            }
            if (weight != room.weight) violation($"room {room.GetID()} weighs {room.weight}, its passengers {weight}");
        }
        foreach (var f in b.floors) Room(f);
        foreach (var e in b.elevators) Room(e);

        foreach (var h in b.Humans)
            if (h.curPassenegr != null && !scratch.Contains(h.curPassenegr)) violation("a trip in progress is in no room list");
        foreach (var p in scratch)
            if (p.human == null || p.human.curPassenegr != p || p.human.HasLeft)
                violation($"a passenger ({p.data.name}) in {p.room.GetID()}'s list is nobody's trip ({(p.human == null ? "no human" : p.human.HasLeft ? "its human left" : p.human.curPassenegr == null ? "its human is on no trip" : "its human is on another trip")}) in {b.data.name}");

        // Passengers that left every list since the last check: those at their target were delivered.
        foreach (var p in present)
            if (!scratch.Contains(p))
            {
                if (p.room == p.target) deliveriesSeen++;
                else violation($"a passenger left every room without reaching its target (in {p.room?.GetID()}, bound for {p.target.GetID()})");
            }
        present.Clear();
        present.UnionWith(scratch);
        int delivered = b.arrivePassengerCount - deliveredAtStart;
        if (deliveriesSeen != delivered)
        {
            violation($"delivered {delivered}, seen {deliveriesSeen}");
            deliveriesSeen = delivered; // reported once, not at every later event
        }

        if (b.heightLis.Count != b.floors.Count) violation("heightLis and floors differ in length");
        else
        {
            float height = 0f;
            for (int i = 0; i < b.floors.Count; i++)
            {
                if (b.heightLis[i] != height || b.floors[i].height != height || b.floors[i].floorNum != i + 1)
                {
                    violation($"floor {i + 1} is not where heightLis says");
                    break;
                }
                height += b.floors[i].data.floorHeight;
            }
            if (height != b.height) violation($"the building is {b.height} high, its floors {height}");
        }
        if (b.elevators.Count > 0 && b.operationPanel.targetElevator is { } target && !b.elevators.Contains(target))
            violation("the keypad's car is not one of the building's");
    }
}
