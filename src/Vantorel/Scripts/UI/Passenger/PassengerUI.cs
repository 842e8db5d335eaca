using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// One passenger's card: its target floor, its weight, the accessibility mark, its figure in its
/// kind's colour and two patience bars. The long bar runs over the patience but its last stretch,
/// the short bar over that stretch. Each bar shows the patience left in a status colour and shortens
/// as it goes, so the warning does not depend on the colour alone; an angry figure changes shape.
/// </summary>
public sealed class PassengerUI : SceneComponent
{
    /// <summary>The last stretch of patience, shown by the short bar; the track buttons warn from here too.</summary>
    public static float shortPatientTime = 10f;

    public Passenger? passenger;
    public Text? targetText;
    public Text? weightText;
    /// <summary>The waiting used of the patience but its last stretch (fills from the right over the bar's colour).</summary>
    public Image? longPatient;
    /// <summary>The waiting used of the last stretch.</summary>
    public Image? shortPatient;
    /// <summary>The figure, in the kind's colour.</summary>
    public Image? frame;
    public Image? disablity;
    /// <summary>The bars' backs: the colour of the patience left.</summary>
    public Image? longPatientBack;
    public Image? shortPatientBack;
    /// <summary>The figure of an angry passenger (hands on its hips).</summary>
    public Sprite? angrySprite;

    private float longPatientTime;
    private Sprite? calmSprite;
    private PatienceState state;
    private bool stateShown;

    // The card's own getter and setter of its place, made once, so that moving it allocates nothing.
    private RectTransform? rt;
    private Func<float>? getX;
    private Action<float>? setX;
    private Action? destroySelf;
    private Tween walk;
    private bool leaving;
    private CardForm form;
    // The template lays the card out full; a form other than that is laid on first use.
    private bool laid = true;

    public PatienceState State => state;

    public RectTransform Rect => rt ??= GetComponent<RectTransform>()!;

    /// <summary>Whether the card is shrinking away (its passenger has left the room).</summary>
    public bool IsLeaving => leaving;

    protected override void Awake()
    {
        calmSprite = frame?.sprite;
    }

    /// <summary>The form the card is laid out in.</summary>
    public CardForm Form => form;

    /// <summary>The card is in its one-line form.</summary>
    public bool IsCompact => form == CardForm.compact;

    /// <summary>Lays the card out in a form (the row it stands in has room for that much).</summary>
    public void SetForm(CardForm to)
    {
        if (form == to && laid) return;
        form = to;
        laid = true;
        PassengerCardTemplate.Lay(this, to);
        ShowMarks();
    }

    // The accessibility mark and the weight have no room on the one-line card.
    private void ShowMarks()
    {
        var p = passenger;
        bool room = form != CardForm.compact;
        if (disablity != null) disablity.gameObject.SetActive(p != null && p.data.isDisability && room);
        if (weightText != null) weightText.gameObject.SetActive(p != null && p.weight != 1 && room);
    }

    public void Init(Passenger passenger)
    {
        this.passenger = passenger;
        if (targetText != null) targetText.text = passenger.target.GetID();
        if (frame != null) frame.color = passenger.data.color;
        longPatientTime = passenger.patient - shortPatientTime;
        if (weightText != null && passenger.weight != 1) weightText.text = passenger.weight.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowMarks();
        if (shortPatient != null) shortPatient.fillAmount = 0f;
        stateShown = false;
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>The bars from the waiting time, and the colours when the state changes.</summary>
    private void Refresh()
    {
        var p = passenger;
        if (p == null) return;
        float w = p.waittingTime;
        if (longPatient != null) longPatient.fillAmount = longPatientTime <= 0f ? 1f : w / longPatientTime;
        // Until the last stretch begins the short bar keeps its fill.
        if (shortPatient != null && w - longPatientTime > 0f) shortPatient.fillAmount = (w - longPatientTime) / shortPatientTime;
        var now = StateOf(p);
        if (stateShown && now == state) return;
        state = now;
        stateShown = true;
        var color = ColorOf(now);
        if (longPatientBack != null) longPatientBack.color = color;
        if (shortPatientBack != null) shortPatientBack.color = color;
        if (frame != null)
        {
            bool angry = now == PatienceState.angry;
            if (angrySprite != null) frame.sprite = angry ? angrySprite : calmSprite;
            frame.color = angry ? Theme.danger : p.data.color;
        }
    }

    /// <summary>The state of a passenger's patience: more than half left, half or less, the last stretch, none.</summary>
    public static PatienceState StateOf(Passenger p)
    {
        if (p.waittingTime >= p.patient) return PatienceState.angry;
        float left = p.LastTime();
        if (left <= shortPatientTime) return PatienceState.danger;
        if (left <= p.patient * 0.5f) return PatienceState.caution;
        return PatienceState.good;
    }

    public static Color ColorOf(PatienceState state) => state switch
    {
        PatienceState.good => Theme.good,
        PatienceState.caution => Theme.caution,
        _ => Theme.danger,
    };

    /// <summary>Walks the card to a local x over the time given (game time); a walk under way is replaced.</summary>
    public void WalkTo(float x, float duration)
    {
        var r = Rect;
        getX ??= () => r.anchoredPosition.X;
        setX ??= v => r.anchoredPosition = new Vector2(v, r.anchoredPosition.Y);
        walk.Kill();
        walk = Tween.To(getX, setX, x, duration).SetTarget(r);
    }

    /// <summary>Whether the card is on its way to a place.</summary>
    public bool IsWalking => walk.IsActive;

    /// <summary>Stops the card where it is.</summary>
    public void StopWalking() => walk.Kill();

    /// <summary>Shrinks the card away from where it stands, then destroys it (also when the shrink is stopped).</summary>
    public void ShrinkAway(float duration)
    {
        leaving = true;
        destroySelf ??= () => Destroy(gameObject);
        Rect.TweenScale(0f, duration).OnKill(destroySelf);
    }
}
