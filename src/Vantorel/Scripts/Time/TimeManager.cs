namespace Vantorel.Model;

/// <summary>
/// The game clock: one tick ("second", a minute of the displayed day) every 0.2 game seconds while
/// <see cref="isTimeMove"/> holds, a day event at each midnight before that tick's time event.
/// A frame runs every tick that has come due in it, in order: at three times speed a slow frame
/// carries 0.3 game seconds, a tick and a half, and the clock must not fall behind the game's time.
/// The day event is in two steps: first <see cref="daysUpdateEventHanlder"/>, on which every person
/// plans the day, then <see cref="newDayEventHandler"/>, on which the building opens its award and
/// does the day's work, so that the award can tell the whole day ahead from everyone's plans.
/// </summary>
public sealed class TimeManager : SceneComponent
{
    public const float TickSeconds = 0.2f;

    private sealed class Statics { public TimeManager? instance; }

    private float timer;
    public DayTime dayTime;
    public int days;
    public int weeks;
    public event Action? timeUpdateEventHanlder;
    public event Action? daysUpdateEventHanlder;
    /// <summary>Raised at midnight right after <see cref="daysUpdateEventHanlder"/>, when everyone listening to that has planned the day.</summary>
    public event Action? newDayEventHandler;
    public bool isTimeMove;

    /// <summary>
    /// The clock of the running scene. Found on first use (and again once the remembered one is gone);
    /// when the scene has none, one is made so that a building can always set its time.
    /// </summary>
    public static TimeManager Instance
    {
        get
        {
            var statics = HostServices.Of<Statics>();
            if (statics.instance == null || statics.instance.IsDestroyed)
            {
                statics.instance = GameHost.Current.Scene.FindObjectOfType<TimeManager>()
                    ?? new GameObject(nameof(TimeManager)).AddComponent<TimeManager>();
            }
            return statics.instance;
        }
    }

    /// <summary>Game seconds gathered towards the next tick.</summary>
    public float Timer => timer;

    public void SetTime(int seconds, int hours, int days, int weeks)
    {
        dayTime = new DayTime(seconds, hours);
        this.days = days;
        this.weeks = weeks;
        timeUpdateEventHanlder?.Invoke();
        RaiseDay();
    }

    protected override void Update()
    {
        if (isTimeMove) TimerUpdate();
    }

    public void TimerUpdate()
    {
        timer += Time.deltaTime;
        // A handler may stop the clock (the third anger, a page left) or the game (the midnight award
        // sets the time scale to 0): the ticks after it wait, so the award stands at 00:00.
        while (timer >= TickSeconds && isTimeMove && Time.timeScale > 0f)
        {
            timer -= TickSeconds;
            M_TimeUpdate();
        }
    }

    public void M_TimeUpdate()
    {
        dayTime++;
        if (dayTime.hours == 0 && dayTime.seconds == 0)
        {
            days++;
            RaiseDay();
        }
        timeUpdateEventHanlder?.Invoke();
    }

    public void DaysUpdate()
    {
        days++;
        RaiseDay();
    }

    private void RaiseDay()
    {
        daysUpdateEventHanlder?.Invoke();
        newDayEventHandler?.Invoke();
    }

    public void SetTimeScale(float scale) => Time.timeScale = scale;
}
