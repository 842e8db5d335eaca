using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// One passenger's card: its target floor, its weight, the accessibility mark, its figure in its
/// kind's colour and two patience bars. The long bar runs over the patience but its last stretch,
/// the short bar over that stretch. Each bar shows the patience left in a status colour and shortens
/// as it goes, so the warning does not depend on the colour alone; an angry figure changes shape.
/// In the last stretch a red halo behind the card pulses; the moment the passenger turns angry it
/// bursts out twice and then stays, so that the player sees where the anger happened.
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
    /// <summary>The red halo behind the card: pulsing in the last stretch, steady once angry.</summary>
    public Image? halo;

    /// <summary>The halo's alpha swings between these in the last stretch, once per <see cref="HaloPulseSeconds"/> each way (real time).</summary>
    public const float HaloLow = 0.3f;
    public const float HaloHigh = 0.9f;
    public const float HaloPulseSeconds = 0.4f;
    /// <summary>The burst at the anger: the halo grows to this scale and back, <see cref="BurstLoops"/> halves of <see cref="BurstSeconds"/>.</summary>
    public const float BurstScale = 1.6f;
    public const float BurstSeconds = 0.3f;
    public const int BurstLoops = 4;
    /// <summary>The halo's alpha that stays round an angry passenger.</summary>
    public const float HaloAngry = 0.7f;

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
    private Tween haloTween;
    private Tween burst;

    public PatienceState State => state;

    /// <summary>Whether the halo shows.</summary>
    public bool HaloShown => halo != null && halo.gameObject.activeSelf;

    /// <summary>True while the anger's burst runs.</summary>
    public bool IsBursting => burst.IsActive;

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
        // Only an anger seen as it happens bursts: a card made for someone angry already just shows the halo.
        bool seen = stateShown;
        state = now;
        stateShown = true;
        ShowHalo(now, seen);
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

    // Real time: the anger that ends the run stops the game, and its burst must still show.
    private void ShowHalo(PatienceState now, bool seen)
    {
        if (halo == null) return;
        haloTween.Kill();
        bool on = now is PatienceState.danger or PatienceState.angry;
        halo.gameObject.SetActive(on);
        if (!on)
        {
            burst.Kill();
            return;
        }
        var rt = halo.rectTransform;
        if (now == PatienceState.danger)
        {
            halo.color = Theme.danger.WithAlpha(HaloLow);
            haloTween = halo.TweenAlpha(HaloHigh, HaloPulseSeconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            return;
        }
        halo.color = Theme.danger.WithAlpha(seen ? 1f : HaloAngry);
        if (!seen) return;
        burst.Kill();
        rt.localScale = Vector3.One;
        burst = rt.TweenScale(BurstScale, BurstSeconds).SetEase(Ease.OutQuad).SetLoops(BurstLoops, LoopType.Yoyo).SetUpdate(true)
            .OnKill(() => rt.localScale = Vector3.One);
        haloTween = halo.TweenAlpha(HaloAngry, BurstSeconds * BurstLoops).SetUpdate(true);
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
