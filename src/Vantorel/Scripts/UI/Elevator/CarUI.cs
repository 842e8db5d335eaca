using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The car panel in its drawer: the letter and floor of the car that takes new stops, its state,
/// its four switches (passenger mode, tracking, stop order, repair), its wear, riders, stops and
/// upgrades. Choosing another car closes the drawer, switches the panel and opens it again;
/// choosing the car shown opens or closes it. Only the newest choice runs to its end, so the panel
/// always ends on the car that takes the stops.
/// </summary>
public sealed class CarUI : SceneComponent, IPaletteListener
{
    private Elevator? elevator;
    private PassengerRoomUI? roomUI;
    public Text? idText;
    public Text? floorText;
    public Image? stateIcon;
    /// <summary>The word over the state icon: stopped, going up or down, under repair, broken.</summary>
    public Text? stateText;
    public Image? passenegrModeIcon;
    public Image? trackIcon;
    public Image? reverseIcon;
    public Image? repaireIcon;
    public Image? brokenFill;
    public UpgradOptionUIManager? upgradOptionUIManager;
    public ScheduleCanvas? scheduleCanvas;
    public DragMenuHandler? dragMenuHandler;
    public Sprite? stopIcon, upIcon, downIcon, fixIcon;
    /// <summary>A broken car's state: a warning sign, so that it differs from a repair (the wrench) by its shape, not only by its red.</summary>
    public Sprite? brokenIcon;
    public Sprite? normalPassenegrModeIcon, forbiddenPassenegrModeIcon;
    public Sprite? track, noTrack;
    public Sprite? inReverse, reverse;
    public Sprite? repaire, noRepaire, autoRepaire;
    public GlowEffect? brokenGlow;
    /// <summary>The plate behind the letter, in the car's colour.</summary>
    public Image? idBadge;
    /// <summary>Shown in place of the riders while the car is empty, and of the upgrades while it has none.</summary>
    public GameObject? noRiders;
    public GameObject? noUpgrades;
    /// <summary>The car's figures of the day, from the run's recorder.</summary>
    public CarFiguresUI? figures;

    /// <summary>The broken glow's pulse: its height and the length of each way.</summary>
    public const float BrokenGlow = 15f;
    public const float BrokenGlowSeconds = 1f;

    private Building? building;
    // The newest change of car: an older one still waiting for the drawer is stopped when it comes.
    private Routine change;

    // What the per-frame update last showed, so that a still car changes nothing on screen.
    private float shownFill = -1f;
    private int shownFloor = -1;
    private Sprite? shownState;
    private Color shownStateColor;
    private bool? shownBroken;
    private int shownEmpty = -1;
    private bool shownRepairing;
    private FixState shownFixState;

    /// <summary>The car shown, or none before the first change has switched to one.</summary>
    public Elevator? Elevator => elevator;

    public PassengerRoomUI? RoomUI => roomUI;

    /// <summary>True while a change of car (or a slide it asked for) is under way.</summary>
    public bool IsChanging => change.IsRunning;

    /// <summary>The state icon's colour while the car runs normally; it stands on the white panel.</summary>
    public static Color NormalStateColor => Theme.ink;
    public static Color RepairingColor => Theme.good;
    public static Color BrokenColor => Theme.danger;
    /// <summary>The repair switch's glyph while no repair runs; it stands on an ink key.</summary>
    public static Color IdleRepairColor => SwitchLook.OffGlyph;

    // What each switch says under the pointer: its name, then the state it is in.
    public static string PassengersOnTip => Strings.Get("tip.passengersOn");
    public static string PassengersOffTip => Strings.Get("tip.passengersOff");
    public static string TrackOnTip => Strings.Get("tip.trackOn");
    public static string TrackOffTip => Strings.Get("tip.trackOff");
    public static string OrderForwardTip => Strings.Get("tip.orderForward");
    public static string OrderReverseTip => Strings.Get("tip.orderReverse");
    public static string RepairNoneTip => Strings.Get("tip.repairNone");
    public static string RepairFixTip => Strings.Get("tip.repairFix");
    public static string RepairAutoTip => Strings.Get("tip.repairAuto");

    // The state icon's caption.
    public static string StoppedWord => Strings.Get("car.stopped");
    public static string UpWord => Strings.Get("car.up");
    public static string DownWord => Strings.Get("car.down");
    public static string RepairingWord => Strings.Get("car.repairing");
    public static string BrokenWord => Strings.Get("car.broken");

    public void Init(Building building)
    {
        this.building = building;
        dragMenuHandler = GetComponentInChildren<DragMenuHandler>(includeInactive: true);
        roomUI = GetComponentInChildren<PassengerRoomUI>(includeInactive: true);
        // One set of slots serves every car: they all take the same kinds of upgrade.
        var cars = building.elevators;
        upgradOptionUIManager?.Init(cars.Count > 0 ? cars[0].upgradManager.upgradeWhitelist : Library.upgraddeLibrary.elevatorUpgradeWhiteList);
        // A repaired save may hold no car: the panel then stays closed until a car comes and is chosen.
        if (cars.Count > 0) SetElevator(cars[0]);
        building.operationPanel.elevatorChangeEventHandler += SetElevator;
    }

    /// <summary>The operation panel chose a car (perhaps the one shown): the panel follows, and only this newest choice finishes.</summary>
    public void SetElevator(Elevator elevator)
    {
        change.Stop();
        change = StartCoroutine(ChangeState(elevator));
    }

    /// <summary>Closes the drawer if another car is chosen, switches to it, then opens or closes the drawer.</summary>
    public IEnumerator ChangeState(Elevator elevator)
    {
        var drawer = dragMenuHandler;
        if (drawer != null && drawer.isOpen && elevator != this.elevator) yield return drawer.SetState(false);
        if (elevator != this.elevator) Show(elevator);
        if (drawer != null) yield return drawer.SetState(!drawer.isOpen);
    }

    /// <summary>
    /// Opens the drawer on a car (the anger in a car shows it): the car becomes the one chosen if it
    /// is not, and the drawer opens if it is closed. Ends when the drawer is open, or when a newer
    /// choice took over.
    /// </summary>
    public IEnumerator OpenFor(Elevator car)
    {
        var panel = building?.operationPanel;
        if (panel != null && panel.targetElevator != car) panel.ChangeTargetElevator(car);
        while (change.IsRunning) yield return null;
        if (IsDestroyed || elevator != car || dragMenuHandler == null || dragMenuHandler.isOpen) yield break;
        change = StartCoroutine(dragMenuHandler.SetState(true));
        while (change.IsRunning) yield return null;
    }

    private void Show(Elevator next)
    {
        if (elevator != null) Unsubscribe(elevator);
        elevator = next;
        next.passenegrModeChangeEvent += OnPassenegrStateChange;
        next.trackedModeChangeEvent += OnTrackStateChange;
        next.scheduleManager.changeReverseEventHandler += OnReverseStateChange;
        next.brokenManager.isfixStateEvent += OnRepaireStateChange;
        next.brokenManager.fixStateEvent += OnFixStateChange;
        next.brokenManager.brokenStateEvent += OnBrokenChange;
        roomUI?.SetRoom(next);
        if (idText != null) idText.text = next.ID;
        scheduleCanvas?.SetElevator(next);
        if (next.ID.Length > 0)
        {
            var colour = Theme.CarColor(next.ID[0]);
            if (idBadge != null) idBadge.color = colour;
            if (idText != null) idText.color = Theme.TextOn(colour);
        }
        OnPassenegrStateChange(next.passenegerMode);
        OnReverseStateChange(next.scheduleManager.isReverse);
        OnTrackStateChange(next.isTracked);
        OnRepaireStateChange(next.brokenManager.isFixing);
        OnFixStateChange(next.brokenManager.fixState);
        OnBrokenChange(next.brokenManager.isBroken);
        upgradOptionUIManager?.ChangeManager(next.upgradManager);
        Refresh();
    }

    private void Unsubscribe(Elevator car)
    {
        car.passenegrModeChangeEvent -= OnPassenegrStateChange;
        car.trackedModeChangeEvent -= OnTrackStateChange;
        car.scheduleManager.changeReverseEventHandler -= OnReverseStateChange;
        car.brokenManager.isfixStateEvent -= OnRepaireStateChange;
        car.brokenManager.fixStateEvent -= OnFixStateChange;
        car.brokenManager.brokenStateEvent -= OnBrokenChange;
    }

    public string PassengerTip() => elevator?.passenegerMode == PassenegerMode.forbidden ? PassengersOffTip : PassengersOnTip;

    public string TrackTip() => elevator is { isTracked: true } ? TrackOnTip : TrackOffTip;

    public string ReverseTip() => elevator is { scheduleManager.isReverse: true } ? OrderReverseTip : OrderForwardTip;

    public string RepairTip() => elevator?.brokenManager.fixState switch
    {
        FixState.fix => RepairFixTip,
        FixState.auto => RepairAutoTip,
        _ => RepairNoneTip,
    };

    private static void Look(Image? glyph, bool on, Color? glyphColor = null) => glyph?.GetComponentInParent<SwitchLook>()?.Set(on, glyphColor);

    public void ChangePassengerState() => elevator?.ChangePassenegrMode();

    public void ChangeTrackState() => elevator?.ChangeTrack();

    public void ChangeReverseState() => elevator?.scheduleManager.ChangeReverse();

    public void ChangeRepaireState() => elevator?.brokenManager.ChangeFix();

    public void OnPassenegrStateChange(PassenegerMode mode)
    {
        if (passenegrModeIcon != null) passenegrModeIcon.sprite = mode == PassenegerMode.forbidden ? forbiddenPassenegrModeIcon : normalPassenegrModeIcon;
        Look(passenegrModeIcon, mode != PassenegerMode.forbidden);
    }

    public void OnTrackStateChange(bool isTrack)
    {
        if (trackIcon != null) trackIcon.sprite = isTrack ? track : noTrack;
        Look(trackIcon, isTrack);
    }

    public void OnReverseStateChange(bool isReverse)
    {
        if (reverseIcon != null) reverseIcon.sprite = isReverse ? reverse : inReverse;
        Look(reverseIcon, isReverse);
    }

    public void OnRepaireStateChange(bool isRepaire)
    {
        shownRepairing = isRepaire;
        ShowRepairSwitch();
    }

    // The repair switch is on in either repair mode; its glyph turns green while a repair runs.
    private void ShowRepairSwitch()
    {
        if (repaireIcon == null) return;
        bool on = shownFixState != FixState.none;
        var glyph = shownRepairing ? RepairingColor : on ? SwitchLook.OnGlyph : IdleRepairColor;
        Look(repaireIcon, on, glyph);
        if (repaireIcon.GetComponentInParent<SwitchLook>() == null) repaireIcon.color = glyph;
    }

    public void OnFixStateChange(FixState fixState)
    {
        shownFixState = fixState;
        if (repaireIcon == null) return;
        repaireIcon.sprite = fixState switch
        {
            FixState.fix => repaire,
            FixState.auto => autoRepaire,
            _ => noRepaire,
        };
        ShowRepairSwitch();
    }

    /// <summary>A broken car's panel pulses red until the car is repaired; then the glow fades out.</summary>
    public void OnBrokenChange(bool isBroken)
    {
        // A car under repair reports that it is whole again every frame: only a change restarts the glow.
        if (brokenGlow == null || isBroken == shownBroken) return;
        shownBroken = isBroken;
        if (isBroken) brokenGlow.SetFlash(BrokenGlow, BrokenGlowSeconds, BrokenColor);
        else brokenGlow.SetIntensity(0f, BrokenGlowSeconds, Theme.panel);
    }

    protected override void Update() => Refresh();

    public void OnPaletteChanged()
    {
        shownFill = -1f;
        shownState = null;
        bool? broken = shownBroken;
        shownBroken = null;
        if (broken is { } b) OnBrokenChange(b);
        if (elevator is { ID.Length: > 0 } car)
        {
            var colour = Theme.CarColor(car.ID[0]);
            if (idBadge != null) idBadge.color = colour;
            if (idText != null) idText.color = Theme.TextOn(colour);
        }
        Refresh();
    }

    /// <summary>The wear gauge, the floor and the state icon, each written only when it changes.</summary>
    private void Refresh()
    {
        var car = elevator;
        if (car == null) return;
        var broken = car.brokenManager;
        float fill = car.data.maxBroken > 0f ? broken.brokenValue / car.data.maxBroken : 1f;
        if (!float.IsFinite(fill)) fill = 0f;
        fill = Math.Clamp(fill, 0f, 1f);
        if (brokenFill != null && fill != shownFill)
        {
            shownFill = fill;
            brokenFill.fillAmount = fill;
            brokenFill.color = WearColor(fill);
        }

        int floor = car.building.GetFloorByHeight(car.height).floorNum;
        if (floorText != null && floor != shownFloor)
        {
            shownFloor = floor;
            floorText.text = CachedNumbers.D2(floor);
        }

        Sprite? sprite;
        Color color;
        string word;
        if (broken.isFixing && !car.isMoving) (sprite, color, word) = (fixIcon, RepairingColor, RepairingWord);
        else if (broken.isBroken) (sprite, color, word) = (brokenIcon ?? fixIcon, BrokenColor, BrokenWord);
        else if (car.speedState == 0) (sprite, color, word) = (stopIcon, NormalStateColor, StoppedWord);
        else if (car.speedState < 0) (sprite, color, word) = (downIcon, NormalStateColor, DownWord);
        else (sprite, color, word) = (upIcon, NormalStateColor, UpWord);
        if (stateIcon != null && (sprite != shownState || color != shownStateColor))
        {
            shownState = sprite;
            shownStateColor = color;
            stateIcon.sprite = sprite;
            stateIcon.color = color;
        }
        if (stateText != null && !ReferenceEquals(stateText.text, word)) stateText.text = word;

        int empty = (car.Passengers.Count == 0 ? 1 : 0) | (HasUpgrades(car.upgradManager) ? 0 : 2);
        if (empty != shownEmpty)
        {
            shownEmpty = empty;
            noRiders?.SetActive((empty & 1) != 0);
            noUpgrades?.SetActive((empty & 2) != 0);
        }
    }

    private static bool HasUpgrades(UpgradManager manager)
    {
        foreach (var held in manager.slotDic.Values)
            if (held is { times: > 0 }) return true;
        return false;
    }

    /// <summary>The wear gauge's colour at a fill from 0 to 1: quiet when new, the danger red when fully worn.</summary>
    public static Color WearColor(float fill) => Color.Lerp(Theme.secondary, Theme.danger, Math.Clamp(fill, 0f, 1f));

    protected override void OnDestroy()
    {
        if (elevator != null) Unsubscribe(elevator);
        if (building != null) building.operationPanel.elevatorChangeEventHandler -= SetElevator;
    }
}
