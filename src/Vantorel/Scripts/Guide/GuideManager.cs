using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// The tutorial building's lesson. When the page opens on it, the guide locks the page and walks the
/// player through one step after another: each step frees only its own target, shows a caption of
/// what to do, and after a delay a hand that shows how; its continuation starts the next step. At
/// the end the lock is lifted and the building starts its normal run. Everything of the lesson is
/// hosted by the page, so leaving the page drops what is left of it; nothing of it is saved.
/// <para>
/// The lock: <see cref="Lock"/> sets the <see cref="CanvasGroup.locked"/> flag of every active group
/// fader in the scene, so the pointer reaches nothing of the interface; <see cref="Unlock"/> clears it
/// again on every group that has it. The groups' own fields (interactable, blocking, ignoring their
/// parents) are never touched, so the page is left exactly as it was, including groups that do not
/// block the pointer by design (hint hands, fading backdrops) and groups made during the lesson.
/// Views made later under a locked parent are locked through it; top-level windows made later (the
/// award windows, the settings menu) are outside every locked group and stay usable.
/// </para>
/// <para>
/// A guide step makes its target usable with <see cref="SetTarget"/>(group, true) and takes that
/// back with <see cref="SetTarget"/>(group, false) when it ends, whether or not its hint was shown;
/// <see cref="TargetGroup"/> finds (or adds) the group fader a target needs for that.
/// </para>
/// </summary>
public sealed class GuideManager : SceneComponent
{
    private sealed class Statics { public GuideManager? instance; }

    /// <summary>The tutorial's guide while it runs.</summary>
    public static GuideManager? instance
    {
        get => HostServices.Of<Statics>().instance;
        set => HostServices.Of<Statics>().instance = value;
    }

    /// <summary>The hint hand's template.</summary>
    public GameObject? clickHandPre;
    /// <summary>The caption card's template.</summary>
    public GameObject? promptPre;
    /// <summary>The target of the speed-up lesson.</summary>
    public Button? accelerateButton;
    /// <summary>The settings menu's button: it stays usable through the lesson, so that the player can leave it.</summary>
    public Button? menuButton;

    private Passenger? passenger;
    private CanvasGroup[] uiElements = [];
    private BuildingUIManager? page;
    private Building? building;
    private GuidePrompt? prompt;
    private OperationPanelUI? keypad;
    private bool running;
    private ClickButtonGuidEvent? speedUp;

    /// <summary>The script's step running now (its operation's name), or "" before and after the lesson.</summary>
    public string Step { get; private set; } = "";

    /// <summary>The guide step waiting for the player now, if any.</summary>
    public GuidEvent? Current { get; private set; }

    /// <summary>What the waiting step asks the player to click or drag (for a drag: the item), or nothing.</summary>
    public GameObject? Target { get; private set; }

    /// <summary>True from <see cref="Init"/> until the lesson hands over to normal play (or the page goes).</summary>
    public bool IsRunning => running;

    public GuidePrompt? Prompt => prompt;

    /// <summary>The lesson's one passenger, once it has come.</summary>
    public Passenger? LessonPassenger => passenger;

    private static UpgradeLibrary Upgrades => Library.upgraddeLibrary;

    /// <summary>Locks the page and starts the lesson from its first step.</summary>
    public void Init()
    {
        page = GetComponent<BuildingUIManager>();
        building = page?.Building ?? GameManager.buildingNow;
        if (page == null || building == null) return;
        instance = this;
        running = true;
        building.isGuideRunning = true;
        Lock();
        // The settings menu stays within reach, so that the lesson can be left through it.
        if (menuButton != null) SetTarget(TargetGroup(menuButton.gameObject), true);
        keypad = page.GetComponentInChildren<OperationPanelUI>(includeInactive: true);
        if (keypad != null) keypad.keysLocked = true;
        var top = GameManager.Instance.topCanva;
        if (promptPre != null && top != null)
        {
            prompt = Instantiate(promptPre, top).GetComponent<GuidePrompt>();
            prompt?.Follow(page);
        }
        Click(nameof(Init), "点击模式按钮，把电梯 A 的停靠表切换为单向", ModeButton(), 0.1f, true, true, ClickFloor);
    }

    // ---- the script, one operation per step ----

    public void ClickFloor() =>
        ClickFloorRow(nameof(ClickFloor), 4, "点击 04 层，给电梯 A 添加一个停靠站", 0.1f, DeliverGuidStart);

    public void DeliverGuidStart()
    {
        Begin(nameof(DeliverGuidStart), "有乘客要来了，留意 01 层的大堂");
        StartCoroutine(DeliverGuid());
    }

    /// <summary>The lesson's passenger comes in on the first floor, bound for the sixth, and makes no other trip.</summary>
    public IEnumerator DeliverGuid()
    {
        yield return Waits.Realtime(2f);
        var b = building!;
        var kind = Library.passengerDataLibrary.worker;
        if (kind == null || b.floors.Count == 0)
        {
            Logger.Current.Warning("The lesson's passenger could not come; its lesson is passed over.", where: this);
            UpgradGuid();
            yield break;
        }
        // Inside already, with no way in and no day of its own: it makes no trip but the lesson's, and
        // waits in the lobby, where the lesson wants it (still one of the building's people, who ride).
        var human = new Human(kind, b.floors[0], b, null, enter: false);
        human.patterns.Clear();
        human.todayPatterns.Clear();
        b.AddHuman(human);
        var target = b.floors[Math.Min(5, b.floors.Count - 1)];
        passenger = human.AddPassenger(human.curRoom, target, kind.patient, 0f);
        if (!HasStop(passenger.room) && passenger.room is Floor { floorNum: 1 })
            ClickFloorRow(nameof(DeliverGuid), 1, "乘客在 01 层等电梯：点击 01 层，让电梯 A 去接他", 0.1f, TargetFloor);
        else TargetFloor();
    }

    public void TargetFloor()
    {
        if (passenger == null) return;
        if (HasStop(passenger.target)) StartCoroutine(WaitPassenegrToTarget());
        else
        {
            var number = CachedNumbers.D2(passenger.target.floorNum);
            ClickFloorRow(nameof(TargetFloor), passenger.target.floorNum, $"乘客要去 {number} 层：点击 {number} 层，添加停靠站", 0.1f,
                () => StartCoroutine(WaitPassenegrToTarget()));
        }
    }

    /// <summary>Waits for the delivery, then a game second more.</summary>
    public IEnumerator WaitPassenegrToTarget()
    {
        if (passenger == null) yield break;
        Begin(nameof(WaitPassenegrToTarget), $"电梯 A 正把乘客送往 {CachedNumbers.D2(passenger.target.floorNum)} 层");
        while (passenger.room != passenger.target) yield return null;
        yield return Waits.Seconds(1f);
        UpgradGuid();
    }

    public void UpgradGuid() =>
        FixedAward(nameof(UpgradGuid), Upgrades.acceleration, Upgrades.automatic, $"选择「{Upgrades.acceleration.ID}」，把它放进升级库存", UseUpgrad);

    public void UseUpgrad() =>
        DragToCar(nameof(UseUpgrad), 0, $"把库存里的「{Upgrades.acceleration.ID}」拖到电梯 A 上", ClickLoop);

    public void ClickLoop() =>
        Click(nameof(ClickLoop), "再点一次模式按钮，把停靠表切换回循环", ModeButton(), 0.1f, true, true, () => ClickEveryFloor(0));

    /// <summary>A stop at every floor, bottom to top; then the speed-up, and the new car twenty game seconds later.</summary>
    public void ClickEveryFloor(int count)
    {
        if (page != null && count < page.floors.Count)
        {
            var number = CachedNumbers.D2(count + 1);
            ClickFloorRow(nameof(ClickEveryFloor), count + 1, $"点击 {number} 层：循环的电梯会一层层地停靠", 0.1f, () => ClickEveryFloor(count + 1));
            return;
        }
        ClickAccelerate();
        Invoke(nameof(NewElevator), 20f);
    }

    public void ClickAccelerate()
    {
        Click(nameof(ClickAccelerate), "点击快进按钮，让时间走得快一些", accelerateButton, 0.1f, true, false, SpedUp);
        speedUp = Current as ClickButtonGuidEvent;
    }

    // The speed-up has no step after it (the new car comes on its own); only the caption moves on.
    private void SpedUp()
    {
        if (Step != nameof(ClickAccelerate)) return;
        Current = null;
        Target = null;
        prompt?.Show("时间加快了，稍等片刻……");
    }

    public void NewElevator()
    {
        // A speed-up never clicked lapses when the new car comes: one hand at a time, and the
        // speed buttons go back under the lock.
        if (speedUp is { isClick: false, IsListening: true } waiting)
        {
            // At once: a fade in game time would hold it over the award, which stops the game.
            if (waiting.clickHand is { IsDestroyed: false } hand) Destroy(hand.gameObject);
            waiting.isClick = true;
        }
        speedUp = null;
        var car = Upgrades.elevator;
        if (car == null)
        {
            ClickSecondElevator();
            return;
        }
        FixedAward(nameof(NewElevator), car, Upgrades.decoratation, $"选择「{car.ID}」，在空闲的井道里加装电梯 B", ClickSecondElevator);
    }

    public void ClickSecondElevator() =>
        Click(nameof(ClickSecondElevator), "点击电梯 B 的井道，选中它", ShaftButton(1), 0.5f, false, false, MoveSecondElevator);

    public void MoveSecondElevator() =>
        ClickFloorRow(nameof(MoveSecondElevator), 4, "点击 04 层，让电梯 B 也停靠 04 层", 0.5f, ChangeToFirstElevator);

    public void ChangeToFirstElevator() =>
        Click(nameof(ChangeToFirstElevator), "点击电梯 A 的井道，换回电梯 A", ShaftButton(0), 0.5f, false, false,
            () => Invoke(nameof(RemoveUpgrad), 0.5f));

    public void RemoveUpgrad() => StartCoroutine(RemoveUpgradWhenShown());

    // The panel may still be sliding over to the first car: the upgrade to take off is the one it shows once it is there.
    private IEnumerator RemoveUpgradWhenShown()
    {
        Begin(nameof(RemoveUpgrad), $"点击电梯 A 的「{Upgrades.acceleration.ID}」，把它取下放回库存");
        var panel = page?.carUI;
        while (panel != null && !panel.IsDestroyed && panel.IsChanging) yield return null;
        Button? button = null;
        if (panel != null && !panel.IsDestroyed && building != null && panel.Elevator == building.elevators[0]
            && Held(building.elevators[0].upgradManager, Upgrades.acceleration) > 0)
            button = panel.upgradOptionUIManager?.GetUIPos(Upgrades.acceleration)?.GetComponent<Button>();
        Click(nameof(RemoveUpgrad), $"点击电梯 A 的「{Upgrades.acceleration.ID}」，把它取下放回库存", button, 0.1f, false, true, UpgradSecondElevator);
    }

    public void UpgradSecondElevator() =>
        DragToCar(nameof(UpgradSecondElevator), 1, $"把「{Upgrades.acceleration.ID}」从库存拖到电梯 B 上", ClickSecondElevator2);

    public void ClickSecondElevator2() =>
        Click(nameof(ClickSecondElevator2), "点击电梯 B 的井道，查看它的停靠表", ShaftButton(1), 0.5f, false, false, AddFloor);

    /// <summary>Four office floors go up on the building; the next step waits two game seconds for them.</summary>
    public void AddFloor()
    {
        Begin(nameof(AddFloor), "大楼加盖了四层办公楼");
        if (building != null && Library.floorLibrary.office is { } office)
            for (int i = 0; i < 4; i++) building.AddFloor(office, false);
        Invoke(nameof(RemoveSchedule), 2f);
    }

    public void RemoveSchedule() =>
        Click(nameof(RemoveSchedule), "点击最后一个停靠站的删除键，删掉这个停靠站", LastStopButton(), 0.5f, true, true, () => Click6Floor(0));

    /// <summary>The floors' track buttons, bottom to top, the four new floors included.</summary>
    public void Click6Floor(int count)
    {
        if (page == null || count >= page.floors.Count)
        {
            ClickTrackElevator();
            return;
        }
        var number = CachedNumbers.D2(count + 1);
        Click(nameof(Click6Floor), $"点击右边的 {number} 层按钮：它和点击楼层一样添加停靠站", TrackButtonOf(count + 1), 0.1f, true, false,
            () => Click6Floor(count + 1));
    }

    public void ClickTrackElevator()
    {
        var icon = page?.carUI?.trackIcon;
        var button = icon != null && !icon.IsDestroyed ? icon.GetComponentInParent<Button>() : null;
        Click(nameof(ClickTrackElevator), "点击追踪按钮，让镜头跟着电梯走", button, 0.1f, true, true, EndGuid);
    }

    /// <summary>The lock is lifted and the building starts its normal run.</summary>
    public void EndGuid()
    {
        Step = nameof(EndGuid);
        Current = null;
        Target = null;
        Finish();
        building?.StartGameRun();
    }

    // ---- the pieces the steps are made of ----

    /// <summary>A step that waits on nothing the player does: its caption only.</summary>
    private void Begin(string step, string caption)
    {
        Step = step;
        Current = null;
        Target = null;
        prompt?.Show(caption);
    }

    /// <summary>A step whose target is not there: said in the log, and the lesson goes on with the next step.</summary>
    private void Skip(string step, string why, Action next)
    {
        Logger.Current.Info($"The lesson's step {step} {why}; it goes on to the next.", where: this);
        Current = null;
        Target = null;
        next();
    }

    /// <summary>
    /// A click step on <paramref name="button"/>. A target that is not there (no such stop, no such
    /// button) has nothing to point at: the lesson goes on with the next step.
    /// </summary>
    private void Click(string step, string caption, Button? button, float delay, bool bornRandom, bool follow, Action next)
    {
        Step = step;
        if (button == null || button.IsDestroyed || !button.gameObject.activeInHierarchy)
        {
            Skip(step, "has nothing to point at", next);
            return;
        }
        prompt?.Show(caption);
        Target = button.gameObject;
        Current = new ClickButtonGuidEvent(delay, next, button, bornRandom, follow);
    }

    /// <summary>A click on floor <paramref name="number"/>'s row; the view glides to the row first, so that it is in sight.</summary>
    private void ClickFloorRow(string step, int number, string caption, float delay, Action next)
    {
        Button? button = null;
        if (page != null && number >= 1 && number <= page.floors.Count)
        {
            var row = page.floors[number - 1];
            button = row.GetComponentInChildren<Button>();
            if (row.GetComponent<RectTransform>() is { } rect) BuildingView.instance?.StartTracking(rect, false);
        }
        Click(step, caption, button, delay, false, true, next);
    }

    /// <summary>A drag of the inventory's acceleration onto car <paramref name="car"/>'s shaft.</summary>
    private void DragToCar(string step, int car, string caption, Action next)
    {
        Step = step;
        var slot = page?.upgradOptionMenu?.GetUIPos(Upgrades.acceleration);
        var draggable = slot?.GetComponent<Draggable>();
        var shaft = Shaft(car);
        if (slot == null || draggable == null || shaft == null || building == null || Held(building.upgradManager, Upgrades.acceleration) == 0)
        {
            Skip(step, "has nothing to drag", next);
            return;
        }
        prompt?.Show(caption);
        Target = slot.gameObject;
        Current = new DragGuidEvent(1f, next, draggable, slot.gameObject, shaft.gameObject);
    }

    /// <summary>The award window with two fixed offers, of which only the first can be taken.</summary>
    private void FixedAward(string step, Upgrad first, Upgrad second, string caption, Action next)
    {
        Step = step;
        var award = page?.UpgradAward(new List<Upgrad> { first, second });
        if (award == null || award.upgradAwards.Count == 0)
        {
            Skip(step, "could not open its award", next);
            return;
        }
        if (award.title != null) award.title.text = UpgradAwardTemplate.LessonTitle;
        for (int i = 1; i < award.upgradAwards.Count; i++)
            if (award.upgradAwards[i].button is { } other) other.interactable = false;
        Click(step, caption, award.upgradAwards[0].button, 0.1f, false, false, next);
    }

    private Button? ModeButton()
    {
        var canvas = page?.carUI?.scheduleCanvas ?? page?.GetComponentInChildren<ScheduleCanvas>(includeInactive: true);
        var icon = canvas?.loopState;
        return icon != null && !icon.IsDestroyed ? icon.GetComponentInParent<Button>() : null;
    }

    private ShaftUI? Shaft(int car)
    {
        if (page == null || building == null || car >= building.elevators.Count) return null;
        return page.shaftDic.TryGetValue(building.elevators[car], out var shaft) && !shaft.IsDestroyed ? shaft : null;
    }

    private Button? ShaftButton(int car) => Shaft(car)?.GetComponentInChildren<Button>();

    /// <summary>The delete key of the last stop in the list the panel shows.</summary>
    private Button? LastStopButton()
    {
        var canvas = page?.carUI?.scheduleCanvas ?? page?.GetComponentInChildren<ScheduleCanvas>(includeInactive: true);
        var stops = canvas?.Shown?.Schedules;
        if (canvas == null || stops == null || stops.Count == 0) return null;
        return canvas.scheduleDic.TryGetValue(stops[^1], out var item) && !item.IsDestroyed ? item.GetComponentInChildren<Button>() : null;
    }

    private Button? TrackButtonOf(int floorNum)
    {
        var pool = page?.floorTrackButtonsCanva;
        if (pool == null) return null;
        foreach (var track in pool.GetComponentsInChildren<TrackButton>())
            if (track.room is Floor floor && floor.floorNum == floorNum) return track.GetComponentInChildren<Button>();
        return null;
    }

    /// <summary>Whether a stop of the first car's list targets <paramref name="room"/>.</summary>
    private bool HasStop(PassengerRoom room) =>
        building != null && building.elevators.Count > 0 && room is Floor floor && building.elevators[0].scheduleManager.HasStopAt(floor);

    private static int Held(UpgradManager manager, Upgrad kind) =>
        manager.slotDic.TryGetValue(kind.slotType, out var held) && held != null && held.upgrade == kind ? held.times : 0;

    // ---- the lock ----

    /// <summary>True between <see cref="Lock"/> and <see cref="Unlock"/>.</summary>
    public bool isLocked { get; private set; }

    /// <summary>Locks every active group fader of the scene.</summary>
    public void Lock()
    {
        var found = Host.Scene.FindObjectsOfType<CanvasGroup>();
        found.RemoveAll(g => !g.isActiveAndEnabled);
        uiElements = found.ToArray();
        foreach (var g in uiElements) g.locked = true;
        isLocked = true;
    }

    /// <summary>Lifts the lock from every group fader that has it (active or not) and drops every pass.</summary>
    public void Unlock()
    {
        var all = new List<CanvasGroup>();
        foreach (var root in Host.Scene.Roots)
            if (!root.IsDestroyed) all.AddRange(root.GetComponentsInChildren<CanvasGroup>(includeInactive: true));
        foreach (var g in all)
        {
            if (g.locked || g.hasLockPass) { g.locked = false; g.ClearLockPasses(); }
        }
        uiElements = all.FindAll(g => g.isActiveAndEnabled).ToArray();
        isLocked = false;
    }

    /// <summary>
    /// Gives a group fader a pass through the lock (<paramref name="isTarget"/> true) or takes one
    /// back (false). Passes are counted: two steps on the same target do not cancel each other.
    /// </summary>
    public static void SetTarget(CanvasGroup group, bool isTarget)
    {
        if (group.IsDestroyed) return;
        if (isTarget) group.AddLockPass();
        else group.RemoveLockPass();
    }

    /// <summary>The object's own group fader, added when it has none (a new one changes nothing else).</summary>
    public static CanvasGroup TargetGroup(GameObject target) =>
        target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();

    /// <summary>The lesson is over or left: the lock is undone, the keys work again, the caption goes.</summary>
    private void Finish()
    {
        if (!running) return;
        running = false;
        Unlock();
        if (keypad != null && !keypad.IsDestroyed) keypad.keysLocked = false;
        if (building != null) building.isGuideRunning = false;
        if (prompt != null && !prompt.IsDestroyed) Destroy(prompt.gameObject);
        prompt = null;
    }

    protected override void OnDestroy()
    {
        CancelInvoke();
        // Hands on the top layer would outlive the page; the lesson's own steps end with it.
        var top = GameManager.Instance.topCanva;
        if (running && top != null && !top.IsDestroyed)
            foreach (var hand in top.GetComponentsInChildren<ClickHand>(includeInactive: true))
                if (!hand.IsDestroyed) Destroy(hand.gameObject);
        Finish();
        // Groups outside the page (the top canvas's, say) must not stay locked once the page is gone.
        if (isLocked)
        {
            foreach (var g in uiElements)
                if (!g.IsDestroyed) { g.locked = false; g.ClearLockPasses(); }
            isLocked = false;
        }
        if (instance == this) instance = null;
    }
}
