using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The stop list of the shown car: one item per stop in route order, reordered by dragging and
/// deleted one by one, the sign on the stop the car is heading for, the current target's number and
/// the loop / one-way switch. Every change comes from the car's list; the panel edits the list only
/// through its operations.
/// </summary>
public sealed class ScheduleCanvas : SceneComponent
{
    private ScheduleManager? scheduleManager;
    public GameObject? schedulePool;
    public Dictionary<Schedule, ScheduleUI> scheduleDic = new();
    public Text? curScheduleText;
    private ScheduleUI? lastSchedule;
    public Image? loopState;
    public Sprite? directionalIcon;
    public Sprite? loopIcon;
    public GameObject? schedulePre;
    /// <summary>Says how to add a stop while the shown car has none.</summary>
    public GameObject? noStops;
    /// <summary>The view the stops scroll in.</summary>
    public ScrollRect? scroll;
    /// <summary>How long the list takes to glide to the stop the car heads for (real time).</summary>
    public const float GlideSeconds = Theme.settle;

    // The stop to bring into sight once the list has been laid out (it may have just been added).
    private ScheduleUI? toShow;
    private Tween glide;

    private DraggableLayoutGroup? layoutGroup;
    private readonly List<ScheduleUI> spare = new();
    private Action<Schedule>? onAdd, onRemove;
    private Action<Schedule?>? onGet;
    private Action<ScheduleMode>? onLoop;
    private Action<int, int>? onChange;

    /// <summary>The list shown now; empty until the first <see cref="SetElevator"/>.</summary>
    public ScheduleManager? Shown => scheduleManager;

    protected override void Awake()
    {
        onAdd = AddSchedule;
        onRemove = RemoveSchedule;
        onGet = GetSchedule;
        onLoop = OnLoopStateChange;
        onChange = ScheduleChange;
    }

    public void SetElevator(Elevator elevator)
    {
        if (scheduleManager != null) ResetSchedule();
        scheduleManager = elevator.scheduleManager;
        var stops = scheduleManager.Schedules;
        for (int i = 0; i < stops.Count; i++) AddSchedule(stops[i]);
        scheduleManager.addScheduleEventHandler += onAdd;
        scheduleManager.removeScheduleEventHandler += onRemove;
        scheduleManager.getScheduleEventHandler += onGet;
        scheduleManager.changeLoopEventHandler += onLoop;
        OnLoopStateChange(scheduleManager.mode);
        // The head and the sign show this car's trip, not the one the panel showed before.
        GetSchedule(scheduleManager.Announced);
        layoutGroup = GetComponentInChildren<DraggableLayoutGroup>(true);
        if (layoutGroup != null) layoutGroup.changeEelementEvent += onChange;
        ShowEmpty();
    }

    private void ShowEmpty()
    {
        bool empty = scheduleManager != null && scheduleDic.Count == 0;
        if (noStops != null && noStops.activeSelf != empty) noStops.SetActive(empty);
    }

    public void ResetSchedule()
    {
        if (scheduleManager != null)
        {
            scheduleManager.addScheduleEventHandler -= onAdd;
            scheduleManager.removeScheduleEventHandler -= onRemove;
            scheduleManager.getScheduleEventHandler -= onGet;
            scheduleManager.changeLoopEventHandler -= onLoop;
        }
        if (layoutGroup != null) layoutGroup.changeEelementEvent -= onChange;
        layoutGroup = null;
        // Kept aside (out of the list) for the next car's stops, made again only when there are more:
        // switching the panel between cars with long lists must not clone every item anew. Put away,
        // an item being dragged ends its drag like one that goes.
        foreach (var item in scheduleDic.Values)
        {
            if (item.IsDestroyed) continue;
            item.gameObject.SetActive(false);
            item.gameObject.SetParent(gameObject);
            spare.Add(item);
        }
        scheduleDic.Clear();
        lastSchedule = null;
        scheduleManager = null;
        ShowEmpty();
    }

    public void AddSchedule(Schedule schedule)
    {
        if (schedulePre == null || schedulePool == null || scheduleManager == null) return;
        var item = TakeSpare() ?? Instantiate(schedulePre, schedulePool).GetComponent<ScheduleUI>();
        if (item == null) return;
        item.Init(schedule, scheduleManager);
        scheduleDic[schedule] = item;
        ShowEmpty();
    }

    private ScheduleUI? TakeSpare()
    {
        while (spare.Count > 0)
        {
            var item = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            if (item.IsDestroyed) continue;
            item.gameObject.SetParent(schedulePool);
            item.gameObject.SetActive(true);
            return item;
        }
        return null;
    }

    public void RemoveSchedule(Schedule schedule)
    {
        if (!scheduleDic.Remove(schedule, out var item)) return;
        // A drag of this stop ends with it (its draggable takes its copy away as it goes).
        Destroy(item.gameObject);
        ShowEmpty();
    }

    public void GetSchedule(Schedule? schedule)
    {
        if (lastSchedule != null && !lastSchedule.IsDestroyed) lastSchedule.SetSign(false);
        lastSchedule = null;
        if (schedule == null)
        {
            if (curScheduleText != null) curScheduleText.text = "";
            return;
        }
        if (scheduleDic.TryGetValue(schedule, out var item))
        {
            item.SetSign(true);
            lastSchedule = item;
            toShow = item;
        }
        if (curScheduleText != null) curScheduleText.text = CachedNumbers.D2(schedule.target.floorNum);
    }

    // After the frame's updates the items stand where the last layout put them; the glide is started
    // the frame after a new target, so that a stop added in that frame has its place.
    protected override void Update()
    {
        // A list in the player's hands is left where they hold it, also by a glide begun before they
        // took it (the pointer's events come before this, the tweens' step after it).
        bool held = IsHeld;
        if (held) glide.Kill();
        var item = toShow;
        if (item == null) return;
        toShow = null;
        if (held || item.IsDestroyed || scroll == null || scroll.content == null) return;
        float to = NormalizedFor(item);
        if (float.IsNaN(to)) return;
        glide.Kill();
        // The list's position read and written by delegates made once, so that a glide allocates nothing.
        glideGet ??= () => scroll!.verticalNormalizedPosition;
        glideSet ??= v => scroll!.verticalNormalizedPosition = v;
        glide = Tween.To(glideGet, glideSet, to, GlideSeconds).SetTarget(scroll).SetUpdate(true);
    }

    private Func<float>? glideGet;
    private Action<float>? glideSet;

    /// <summary>True while the player drags the list or one of its stops.</summary>
    public bool IsHeld => (scroll != null && scroll.isDragging) || (layoutGroup != null && layoutGroup.DraggedCopy != null);

    /// <summary>
    /// The list's vertical position that shows <paramref name="item"/> near the top of the view, with
    /// half a stop above it to tell that the list goes on; NaN while the whole list fits the view.
    /// </summary>
    public float NormalizedFor(ScheduleUI item)
    {
        if (scroll?.content is not { } content) return float.NaN;
        var view = scroll.viewport ?? scroll.rectTransform;
        float spare = content.rect.height - view.rect.height;
        if (spare <= 0.5f) return float.NaN;
        var rt = item.GetComponent<RectTransform>()!;
        // The item's top, down from the content's top.
        float top = -rt.anchoredPosition.Y - rt.rect.height * (1f - rt.pivot.Y);
        float offset = Math.Clamp(top - rt.rect.height / 2, 0f, spare);
        return 1f - offset / spare;
    }

    public void OnLoopStateChange(ScheduleMode mode)
    {
        if (loopState != null) loopState.sprite = mode == ScheduleMode.auto ? loopIcon : directionalIcon;
    }

    /// <summary>
    /// A dragged item passed another: the same stops move in the car's list. The indices are the
    /// items' places among the list's children; each is turned into its stop's place in the list at
    /// this moment, so an item whose stop is gone (used up in one-way mode) moves nothing.
    /// </summary>
    public void ScheduleChange(int ori, int target)
    {
        if (scheduleManager == null) return;
        int from = ListIndexOfItem(ori), to = ListIndexOfItem(target);
        if (from < 0 || to < 0 || from == to) return;
        scheduleManager.MoveSchedule(from, to);
    }

    private int ListIndexOfItem(int childIndex)
    {
        if (schedulePool == null || scheduleManager == null || childIndex < 0 || childIndex >= schedulePool.ChildCount) return -1;
        var child = schedulePool.GetChild(childIndex);
        if (child.IsDestroyed || child.GetComponent<ScheduleUI>() is not { schedule: { } stop }) return -1;
        var stops = scheduleManager.Schedules;
        for (int i = 0; i < stops.Count; i++)
            if (ReferenceEquals(stops[i], stop)) return i;
        return -1;
    }

    public void ChangeLoopState() => scheduleManager?.ChangeLoopState();

    public static string LoopTipText => Strings.Get("tip.loop");
    public static string OneWayTipText => Strings.Get("tip.oneWay");

    /// <summary>What the mode key says under the pointer: the list's mode as it is.</summary>
    public string LoopTip() => scheduleManager?.mode == ScheduleMode.manual ? OneWayTipText : LoopTipText;

    protected override void OnDisable()
    {
        glide.Kill();
        toShow = null;
        ResetSchedule();
    }
}
