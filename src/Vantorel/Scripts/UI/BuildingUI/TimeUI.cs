using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The status bar's clock and speed: the day and the time of day from the clock's events, the
/// speed buttons with the chosen one highlighted, and Space, which pauses and then goes back to
/// the speed chosen before.
/// </summary>
public sealed class TimeUI : SceneComponent, IKeyHandler
{
    private sealed class Statics { public TimeUI? instance; }

    /// <summary>The status bar of the running page, while it exists.</summary>
    public static TimeUI? instance
    {
        get => HostServices.Of<Statics>().instance;
        set => HostServices.Of<Statics>().instance = value;
    }

    /// <summary>The clock's minutes ("seconds" to the clock), two digits.</summary>
    public Text? secondText;
    /// <summary>The clock's hours, two digits.</summary>
    public Text? hourText;
    /// <summary>The highlight shown now; in the template, that of <see cref="speed1"/>.</summary>
    public Image? lastButton;
    public Button? pause;
    /// <summary>Normal speed, chosen at start.</summary>
    public Button? speed1;
    public Button? lastButtonObj;
    public Button? buttonBeforePause;
    /// <summary>The day of the run, counted from 1.</summary>
    public Text? dayText;

    private TimeManager? clock;
    private int shownHours = -1;
    private int shownSeconds = -1;
    private int shownDay = -1;

    protected override void Awake()
    {
        instance = this;
        // The clock outlives the page, so the bar leaves it again when it goes.
        clock = TimeManager.Instance;
        clock.timeUpdateEventHanlder += TimeUpdate;
        clock.daysUpdateEventHanlder += DaysUpdate;
        if (lastButton != null) lastButton.gameObject.SetActive(true);
        lastButtonObj = speed1;
        buttonBeforePause = speed1;
        TimeUpdate();
        DaysUpdate();
        localizer = Strings.Of(Host);
        localizer.Changed += LanguageChanged;
    }

    private Localizer? localizer;

    private void LanguageChanged()
    {
        shownDay = -1;
        DaysUpdate();
    }

    public void SetTimeScale(float scale) => TimeManager.Instance.SetTimeScale(scale);

    /// <summary>Hides the highlight shown and shows <paramref name="image"/> instead.</summary>
    public void SetSelected(Image image)
    {
        if (lastButton != null && lastButton != image) lastButton.gameObject.SetActive(false);
        lastButton = image;
        image.gameObject.SetActive(true);
    }

    public void SetButton(Button button) => lastButtonObj = button;

    /// <summary>The time of day, written only when a part of it changed.</summary>
    public void TimeUpdate()
    {
        if (clock == null) return;
        var time = clock.dayTime;
        if (time.hours != shownHours && hourText != null)
        {
            shownHours = time.hours;
            hourText.text = CachedNumbers.D2(time.hours);
        }
        if (time.seconds != shownSeconds && secondText != null)
        {
            shownSeconds = time.seconds;
            secondText.text = CachedNumbers.D2(time.seconds);
        }
    }

    private void DaysUpdate()
    {
        if (clock == null || dayText == null || clock.days == shownDay) return;
        shownDay = clock.days;
        dayText.text = Strings.Format("time.day", ("day", CachedNumbers.D2(clock.days + 1)));
    }

    /// <summary>Pauses as Space does, unless the game stands still already (a window holds it, say).</summary>
    public void Pause()
    {
        if (pause == null || Host.Time.timeScale <= 0f) return;
        if (lastButtonObj != pause) buttonBeforePause = lastButtonObj;
        pause.onClick.Invoke();
    }

    /// <summary>Space pauses, and again goes back to the speed chosen before; only in play (after game over it does nothing).</summary>
    public bool OnKeyDown(Key key)
    {
        if (key != Key.Space) return false;
        if (clock == null || !clock.isTimeMove || !GameManager.Instance.isOnGame) return false;
        if (lastButtonObj != pause)
        {
            buttonBeforePause = lastButtonObj;
            pause?.onClick.Invoke();
        }
        else buttonBeforePause?.onClick.Invoke();
        return true;
    }

    protected override void OnDestroy()
    {
        if (localizer != null) localizer.Changed -= LanguageChanged;
        if (clock != null)
        {
            clock.timeUpdateEventHanlder -= TimeUpdate;
            clock.daysUpdateEventHanlder -= DaysUpdate;
        }
        if (instance == this) instance = null;
    }
}
