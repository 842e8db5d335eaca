using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>How a room's passengers fare, as its track button shows it.</summary>
public enum TrackState
{
    /// <summary>Nobody waits or rides.</summary>
    Empty,
    /// <summary>Everyone present can be delivered by the stop lists as they stand.</summary>
    Served,
    /// <summary>Someone cannot be delivered by the stop lists as they stand.</summary>
    Unserved,
    /// <summary>Someone has at most <see cref="TrackButton.UrgentPatience"/> of patience left: the frame pulses and a mark shows.</summary>
    Urgent,
}

/// <summary>
/// A small remote and warning light for one room (a floor or a car). Its colours tell how the
/// room's passengers fare: quiet when empty, amber when all are provided for, red with a light
/// label marked "?" when someone cannot be delivered, and red, pulsing and marked "!" when someone is about to
/// run out of patience. A left click does what a click on the room does; holding shift and the left
/// button while sweeping over the buttons does it for every button left; a right click glides the
/// view to the floor, or makes the view follow the car.
/// </summary>
public sealed class TrackButton : SceneComponent, IPaletteListener, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Remaining patience at or below which a room is urgent: the last stretch a passenger's short bar shows.</summary>
    public static float UrgentPatience => PassengerUI.shortPatientTime;
    public const float PulseGlow = 20f;
    public const float PulseSeconds = 0.2f;
    public const float FadeSeconds = 0.1f;
    public const float FeedbackSeconds = 0.1f;
    public const float AppearSeconds = 1f;

    // Pointer feedback: the colour mixed into the state's colours (rgb) and by how much (a).
    public static readonly Color idleMix = new(1f, 1f, 1f, 0f);
    public static readonly Color hoverMix = new(1f, 1f, 1f, Theme.hoverLighten);
    public static readonly Color pressedMix = new(0f, 0f, 0f, Theme.pressDarken);

    public PassengerRoom? room;
    private RectTransform? rect;
    public Button? button;
    public Text? id;
    public Image? frame;
    public Material? material;
    /// <summary>The button's face behind the frame.</summary>
    public Image? fill;
    /// <summary>The urgent mark, a second cue besides the colour and the pulse.</summary>
    public Text? mark;
    /// <summary>The white plate behind a car's letter; a floor's button has it hidden.</summary>
    public Image? plate;
    private Color mixColor = idleMix;
    private Color mixColorI = idleMix;
    private bool isWarnning;
    private bool isFlash;

    private TrackState state = TrackState.Empty;
    // A car's chip wears the car's colour, as its car does; a floor's button has none.
    private Color? carColor;
    private bool painted;
    private Color paintedMix;
    private Tween mixTween;
    private Tween fade;
    private Tween pulse;
    private readonly Action startPulse;
    private readonly Func<Color> getMix;
    private readonly Action<Color> setMix;
    private readonly List<Elevator> reaching = new();
    private ScrollRect? dragScroller;

    public TrackButton()
    {
        startPulse = StartPulse;
        getMix = () => mixColor;
        setMix = c => mixColor = c;
    }

    public TrackState State => state;

    /// <summary>The room has passengers.</summary>
    public bool IsWarnning => isWarnning;

    /// <summary>True while the urgent pulse runs.</summary>
    public bool IsPulsing => pulse.IsActive;

    /// <summary>The glow the frame shows now.</summary>
    public float Glow => material?.GetFloat(GlowEffect.Property) ?? 0f;

    protected override void Awake()
    {
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.TweenAlpha(1f, AppearSeconds);
        if (frame != null)
        {
            var shared = frame.material != Graphic.defaultMaterial ? frame.material : Host.Assets.Load<Material>(GlowEffect.MaterialPath);
            material = new Material(shared) { enableInstancing = false };
            frame.material = material;
        }
        ChangeColor(TrackState.Empty);
    }

    public void Init(PassengerRoom room, RectTransform rect, Button? button)
    {
        this.room = room;
        tips = null;
        carColor = room is Elevator { ID.Length: > 0 } car ? Theme.CarColor(car.ID[0]) : null;
        plate?.gameObject.SetActive(carColor != null);
        painted = false;
        ChangeColor(state);
        this.rect = rect;
        this.button = button;
        if (id != null) id.text = room.GetID();
    }

    /// <summary>The track button's own click: does what a click on the room does.</summary>
    public void Track() => button?.onClick.Invoke();

    protected override void Update()
    {
        if (room == null) return;
        if (room.Passengers.Count == 0)
        {
            isWarnning = false;
            LeaveUrgent();
            ChangeColor(TrackState.Empty);
            return;
        }
        if (room.GetLeastPatient() <= UrgentPatience)
        {
            // The colours stay as they were set when the room became urgent.
            if (isFlash) return;
            isWarnning = true;
            isFlash = true;
            if (material != null)
                fade = material.TweenFloat(GlowEffect.Property, 0f, FadeSeconds, this).SetEase(Ease.InOutQuad).SetUpdate(true).OnComplete(startPulse);
            ChangeColor(TrackState.Urgent);
            return;
        }
        isWarnning = true;
        LeaveUrgent();
        ChangeColor(IsProvidedFor() ? TrackState.Served : TrackState.Unserved);
    }

    // The pulse starts only if the room is still urgent when the fade before it ends.
    private void StartPulse()
    {
        if (!isFlash || material == null || IsDestroyed) return;
        pulse = material.TweenFloat(GlowEffect.Property, PulseGlow, PulseSeconds, this)
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    // Leaving the urgent state ends the pulse, and a fade still waiting to start one.
    private void LeaveUrgent()
    {
        if (!isFlash) return;
        isFlash = false;
        pulse.Kill();
        fade.Kill();
        if (material != null)
            fade = material.TweenFloat(GlowEffect.Property, 0f, FadeSeconds, this).SetEase(Ease.InOutQuad).SetUpdate(true);
    }

    /// <summary>
    /// A floor: every waiting passenger has a car that takes people, serves the passenger's target and
    /// comes to this floor. A car: it comes to every rider's target.
    /// </summary>
    private bool IsProvidedFor()
    {
        var passengers = room!.Passengers;
        if (room is Elevator car)
        {
            for (int i = 0; i < passengers.Count; i++)
                if (!car.CanGetFloor(passengers[i].target)) return false;
            return true;
        }
        if (room is not Floor floor) return true;
        reaching.Clear();
        var cars = floor.building.elevators;
        for (int i = 0; i < cars.Count; i++)
            if (cars[i].passenegerMode != PassenegerMode.forbidden && cars[i].CanGetFloor(floor)) reaching.Add(cars[i]);
        for (int i = 0; i < passengers.Count; i++)
        {
            bool served = false;
            for (int j = 0; j < reaching.Count && !served; j++) served = passengers[i].IsElevatorHaveTarget(reaching[j]);
            if (!served) return false;
        }
        return true;
    }

    /// <summary>The frame's colour for a state, before the pointer's feedback.</summary>
    public static Color FrameColorOf(TrackState state) => state switch
    {
        TrackState.Empty => Theme.line,
        TrackState.Served => Theme.caution,
        _ => Theme.danger,
    };

    /// <summary>The face's colour for a state: white, a pale amber, or the full red.</summary>
    public static Color FillColorOf(TrackState state) => state switch
    {
        TrackState.Empty => Theme.panel,
        // Mostly the card's colour with a touch of amber: pale by day, dark by night, the label's ink readable on both.
        TrackState.Served => Color.Lerp(Theme.caution, Theme.panel, 0.85f),
        _ => Theme.danger,
    };

    /// <summary>The label's colour, readable on the face: quiet grey when empty, ink on amber, white (or by night the card's dark) on red.</summary>
    public static Color LabelColorOf(TrackState state) => state switch
    {
        TrackState.Empty => Theme.secondary,
        TrackState.Served => Theme.ink,
        // White on the day's red, the card's dark on the night's lighter red: whichever reads.
        _ => Theme.TextOn(Theme.danger),
    };

    /// <summary>Paints the frame, the face and the label in the state's colours, through the pointer's feedback.</summary>
    public void ChangeColor(TrackState state)
    {
        var mix = mixColor;
        // Most frames change nothing: the graphics are left alone then.
        if (painted && state == this.state && Same(mix, paintedMix)) return;
        painted = true;
        paintedMix = mix;
        this.state = state;
        if (carColor is { } colour)
        {
            // The chip keeps the car's colour, and its letter in ink on the white plate; its frame tells
            // how the riders fare, and a mark shows once a rider cannot be delivered, so the warning
            // does not rest on colour.
            var label = Theme.TextOn(colour);
            if (frame != null) frame.color = Mix(state == TrackState.Empty ? Theme.carOutline : FrameColorOf(state), mix);
            if (fill != null) fill.color = Mix(colour, mix);
            if (id != null) id.color = Theme.ink;
            if (mark != null) mark.color = label.WithAlpha(state >= TrackState.Unserved ? 1f : 0f);
            return;
        }
        if (frame != null) frame.color = Mix(FrameColorOf(state), mix);
        if (fill != null) fill.color = Mix(FillColorOf(state), mix);
        if (id != null) id.color = LabelColorOf(state);
        if (mark != null)
        {
            // The mark tells the two red states apart without their colour: "!" someone is about to
            // run out of patience, "?" someone no stop list takes where they are going.
            mark.text = state == TrackState.Urgent ? UrgentMark : UnservedMark;
            mark.color = LabelColorOf(state).WithAlpha(state is TrackState.Urgent or TrackState.Unserved ? 1f : 0f);
        }
    }

    public const string UrgentMark = "!";
    public const string UnservedMark = "?";

    public void OnPaletteChanged()
    {
        painted = false;
        ChangeColor(state);
    }

    private static Color Mix(Color color, Color mix) =>
        Color.Lerp(color, new Color(mix.r, mix.g, mix.b, color.a), mix.a);

    // The tooltip's text, made when the state it tells first comes and kept: [state, tracked].
    private string?[]? tips;
    private string? tipsLanguage;

    /// <summary>
    /// What the button says under the pointer: whose it is and what its clicks do, then how its
    /// passengers fare (and, for a car, whether the view follows it).
    /// </summary>
    public string Tip()
    {
        if (room == null) return "";
        bool car = room is Elevator;
        bool tracked = room is Elevator { isTracked: true };
        int key = (int)state * 2 + (tracked ? 1 : 0);
        tips ??= new string?[8];
        if (tipsLanguage != Strings.Language)
        {
            // The texts are the language's: another language writes them anew.
            Array.Clear(tips!);
            tipsLanguage = Strings.Language;
        }
        return tips[key] ??= (car ? Strings.Format("tip.carButton", ("car", room.GetID())) : Strings.Format("tip.floorButton", ("floor", room.GetID())))
            + StateLine(state, car) + (tracked ? "\n" + Strings.Get("tip.followed") : "");
    }

    private static string StateLine(TrackState state, bool car) => state switch
    {
        TrackState.Served => "\n" + Strings.Get(car ? "tip.carServed" : "tip.floorServed"),
        TrackState.Unserved => "\n" + Strings.Get(car ? "tip.carUnserved" : "tip.floorUnserved"),
        TrackState.Urgent => "\n" + Strings.Get("tip.urgent"),
        _ => "",
    };

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Right || room == null) return;
        // A car: the view follows it; a floor: the view glides to its row.
        if (room is Elevator car) car.SetTrack(true);
        else if (rect != null) BuildingView.instance?.StartTracking(rect, false);
    }

    public void OnPointerEnter(PointerEventData eventData) => FeedbackTo(hoverMix);

    public void OnPointerExit(PointerEventData eventData)
    {
        FeedbackTo(idleMix);
        // Sweeping over the buttons with shift and the left button held acts on each button left.
        var input = Host.Input;
        if (input.GetMouseButton(MouseButton.Left) && input.AnyShift) Track();
    }

    public void OnPointerDown(PointerEventData eventData) => FeedbackTo(pressedMix);

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Same(mixColor, idleMix)) FeedbackTo(hoverMix);
    }

    // A drag from a button scrolls the column the button stands in, unless shift is held: then it is
    // a sweep over the buttons, and they must stay under the pointer.
    private ScrollRect? Scroller(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left || Host.Input.AnyShift) return null;
        return GetComponentInParent<ScrollRect>();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Scroller(eventData)?.OnInitializePotentialDrag(eventData);

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragScroller = Scroller(eventData);
        dragScroller?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData) => dragScroller?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        dragScroller?.OnEndDrag(eventData);
        dragScroller = null;
    }

    private void FeedbackTo(Color goal)
    {
        mixColorI = goal;
        mixTween.Kill();
        mixTween = Tween.To(getMix, setMix, mixColorI, FeedbackSeconds).SetUpdate(true).SetTarget(this);
    }

    private static bool Same(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b, da = a.a - b.a;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    protected override void OnDestroy()
    {
        mixTween.Kill();
        fade.Kill();
        pulse.Kill();
    }
}
