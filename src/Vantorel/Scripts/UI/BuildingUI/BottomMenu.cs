using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The status bar's counters, a view over the running building's counts: the delivered passengers
/// and the angry ones against the limit, whose icon pulses at each anger while their chip flashes
/// red and the anger sound plays, so that no anger goes by unnoticed; each delivery chimes. It holds the results
/// window's template, which the page opens when the limit is reached, and opens the settings menu
/// from its button.
/// </summary>
public sealed class BottomMenu : SceneComponent, IPaletteListener
{
    /// <summary>The angry passengers that end a run, in every building.</summary>
    public const int AngryLimit = Building.AngryLimit;
    /// <summary>The anger pulse: the glow rises to this and falls back, <see cref="PulseLoops"/> halves of <see cref="PulseSeconds"/>.</summary>
    public const float PulseGlow = 10f;
    public const float PulseSeconds = 0.5f;
    public const int PulseLoops = 4;
    /// <summary>The chip's flash at each anger: this many times red, each <see cref="FlashSeconds"/> on and as long off, in real time.</summary>
    public const int FlashTimes = 3;
    public const float FlashSeconds = 0.25f;

    private sealed class Statics { public BottomMenu? instance; }

    /// <summary>The status bar of the running page.</summary>
    public static BottomMenu? instance
    {
        get => HostServices.Of<Statics>().instance;
        set => HostServices.Of<Statics>().instance = value;
    }

    /// <summary>The anger count against the limit ("2/3").</summary>
    public Text? angryCountText;
    /// <summary>The delivered passengers.</summary>
    public Text? arriveCountText;
    private readonly int maxAngry = AngryLimit;
    /// <summary>The results window, cloned as an object of its own when a run is lost.</summary>
    public GameObject? gameOver;
    /// <summary>The anger icon; it glows through its own copy of its material.</summary>
    public Image? icon;
    /// <summary>The chip behind the anger icon and count: clear before the first anger, pale red after it, red while it flashes.</summary>
    public Image? angryChip;
    private Material? iconM;
    private Routine flash;
    private long soundFrame = -1;
    private long arriveSoundFrame = -1;
    private Building? building;
    private Tween pulse;

    // "0/3" to "9/3", made once.
    private static readonly string[] angryTexts = MakeAngryTexts();

    /// <summary>The running building's angry passengers (0 before there is one).</summary>
    public int AngryCount => building?.angryCount ?? 0;

    /// <summary>The anger icon's glow now.</summary>
    public float Glow => iconM?.GetFloat(GlowEffect.Property) ?? 0f;

    /// <summary>True while an anger pulse runs.</summary>
    public bool IsPulsing => pulse.IsActive;

    /// <summary>True while the anger chip flashes.</summary>
    public bool IsFlashing => flash.IsRunning;

    /// <summary>The chip at rest: nothing before the first anger, a pale red once the run has had one.</summary>
    public Color ChipRest => AngryCount > 0 ? Tint(Theme.panel, Theme.danger, 0.18f) : Theme.danger.WithAlpha(0f);

    // A touch of the red over the bar's own colour: pale by day and dark by night, the ink readable on both.
    private static Color Tint(Color under, Color over, float share) =>
        new(under.r + (over.r - under.r) * share, under.g + (over.g - under.g) * share, under.b + (over.b - under.b) * share, 1f);

    /// <summary>The chip at rest takes the new palette's colours.</summary>
    public void OnPaletteChanged()
    {
        if (!IsFlashing) PaintChip(false);
    }

    protected override void Awake()
    {
        instance = this;
        if (icon != null)
        {
            iconM = new Material(icon.material);
            icon.material = iconM;
        }
        if (GameManager.buildingNow is { } running) Init(running);
    }

    /// <summary>Counts for a building: a continued run counts on from what it was saved with.</summary>
    public void Init(Building building)
    {
        if (this.building == building) return;
        Unsubscribe();
        this.building = building;
        building.passenegrArriveEvent += AddArrive;
        building.passengerAngryEvent += OnPassengerAngry;
        ShowAngry();
        if (arriveCountText != null) arriveCountText.text = CachedNumbers.Plain(building.arrivePassengerCount);
    }

    /// <summary>One more angry passenger (the building counted it): the count shows it and the icon pulses.</summary>
    public void AddAngry()
    {
        ShowAngry();
        Pulse();
        Flash();
        PlaySound();
    }

    private void OnPassengerAngry(Passenger passenger, AngerOutcome outcome) => AddAngry();

    public bool IsAngryOver() => AngryCount >= maxAngry;

    /// <summary>A delivery: the count shows the building's new total and the arrival chime sounds.</summary>
    public void AddArrive()
    {
        if (arriveCountText != null && building != null) arriveCountText.text = CachedNumbers.Plain(building.arrivePassengerCount);
        PlayOncePerFrame(AudioManager.Instance?.soundDatabase?.arrive, ref arriveSoundFrame);
    }

    /// <summary>The menu button: the settings menu.</summary>
    public void OpenMenu() => UIManager.instance?.OpenMenu();

    /// <summary>The anger text for a count against the limit.</summary>
    public static string AngryText(int count) =>
        (uint)count < (uint)angryTexts.Length ? angryTexts[count] : $"{count}/{AngryLimit}";

    private static string[] MakeAngryTexts()
    {
        var texts = new string[10];
        for (int i = 0; i < texts.Length; i++) texts[i] = $"{i}/{AngryLimit}";
        return texts;
    }

    // Passengers who lose patience in the frame that ends the run still count, but the bar never
    // reads more than the limit behind the results.
    private void ShowAngry()
    {
        if (angryCountText != null) angryCountText.text = AngryText(Math.Min(AngryCount, maxAngry));
        if (!IsFlashing) PaintChip(false);
    }

    // Red with white marks while lit (5:1), else the rest colour with the marks in their own colours.
    private void PaintChip(bool lit)
    {
        if (angryChip != null) angryChip.color = lit ? Theme.danger : ChipRest;
        if (angryCountText != null) angryCountText.color = lit ? Theme.panel : Theme.ink;
        if (icon != null) icon.color = lit ? Theme.panel : Theme.danger;
    }

    // In real time, so that the anger that ends the run (the game stands still then) flashes too.
    // A new anger starts the flash again.
    private void Flash()
    {
        if (angryChip == null) return;
        flash.Stop();
        flash = StartCoroutine(FlashChip());
    }

    private IEnumerator FlashChip()
    {
        for (int i = 0; i < FlashTimes; i++)
        {
            PaintChip(true);
            yield return Waits.Realtime(FlashSeconds);
            PaintChip(false);
            yield return Waits.Realtime(FlashSeconds);
        }
    }

    private void PlaySound() => PlayOncePerFrame(AudioManager.Instance?.soundDatabase?.angry, ref soundFrame);

    // Several passengers who lose patience in one frame, or a full car emptied at its floor, make
    // one sound, not a chord of them.
    private void PlayOncePerFrame(SoundData? sound, ref long lastFrame)
    {
        long frame = Host.Time.frameCount;
        if (frame == lastFrame) return;
        lastFrame = frame;
        AudioManager.Instance?.PlaySound(sound);
    }

    // Up and down twice in game time, so it freezes with the game when the run is lost. A new pulse
    // takes over from the glow the last one had reached; a pulse that ends leaves no glow.
    private void Pulse()
    {
        if (iconM == null || icon == null) return;
        var material = iconM;
        float now = material.GetFloat(GlowEffect.Property);
        pulse.Kill();
        material.SetFloat(GlowEffect.Property, now);
        pulse = material.TweenFloat(GlowEffect.Property, PulseGlow, PulseSeconds, icon)
            .SetLoops(PulseLoops, LoopType.Yoyo)
            .OnKill(() => material.SetFloat(GlowEffect.Property, 0f));
    }

    protected override void OnDestroy()
    {
        pulse.Kill();
        flash.Stop();
        Unsubscribe();
        if (instance == this) instance = null;
    }

    private void Unsubscribe()
    {
        if (building == null) return;
        building.passenegrArriveEvent -= AddArrive;
        building.passengerAngryEvent -= OnPassengerAngry;
    }
}
