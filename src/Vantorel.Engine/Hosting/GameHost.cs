namespace Vantorel.Engine;

/// <summary>
/// Runs the game's frames. One frame: the clock advances; systems see the input (pointer events);
/// components update (Start first for new ones); routines step once; tweens step; objects destroyed
/// during the frame are detached; systems lay out and build the draw list; the input's per-frame
/// edges are cleared. Everything runs on one thread.
/// </summary>
public class GameHost
{
    private static GameHost? current;
    private readonly List<IHostSystem> systems = new();
    private readonly SystemFailures systemFailures;
    private bool quitCalled;

    /// <summary>The host that is running (the most recently created, or the one made current).</summary>
    public static GameHost Current => current ?? throw new InvalidOperationException("No game host is running.");

    public static bool HasCurrent => current != null;

    public FrameClock Time { get; } = new();
    public Scene Scene { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; } = new();
    public AssetStore Assets { get; }
    public InputState Input { get; } = new();
    public HostScreen Screen { get; }
    public DrawList DrawList { get; } = new();
    private UserDataStore userData;

    /// <summary>The player's data directory; the log file lives there, beside the save file.</summary>
    public UserDataStore UserData
    {
        get => userData;
        set
        {
            userData = value;
            Log.filePath = Path.Combine(value.Directory, Logger.FileName);
        }
    }

    /// <summary>The log: standard error and "Vantorel.log" in the player's data directory.</summary>
    public Logger Log { get; } = new(null);

    /// <summary>Raised for every error logged (a faulty update, routine or tween callback among them).</summary>
    public event Action<LogEntry>? Error;
    /// <summary>The sound device; null plays every audio source silently.</summary>
    public IAudioBackend? Audio { get; set; }
    public RandomSource Random => RandomSource.Shared;

    /// <summary>Set once <see cref="Quit"/> ran; the window's loop ends on it.</summary>
    public bool QuitRequested { get; private set; }

    public GameHost(AssetStore assets, int screenWidth = 1280, int screenHeight = 720, UserDataStore? userData = null)
    {
        Assets = assets;
        Scene = new Scene(this);
        Routines = new RoutineRunner(Time);
        systemFailures = new SystemFailures(this);
        Screen = new HostScreen(screenWidth, screenHeight);
        this.userData = null!;
        UserData = userData ?? UserDataStore.ForCurrentUser();
        Tweens.failed = (e, t) => ReportException(e, t.target, $"tween {t.Describe()}", "failed and was ended");
        Log.Logged += e =>
        {
            if (e.level == LogLevel.Error) Error?.Invoke(e);
        };
        current = this;
    }

    public void MakeCurrent() => current = this;

    public IReadOnlyList<IHostSystem> Systems => systems;

    public T AddSystem<T>(T system) where T : IHostSystem
    {
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IHostSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    /// <remarks>
    /// A faulty update, routine or tween callback is logged and ended where it failed; the rest of the
    /// frame runs, and the clean-up, layout, drawing and the input's per-frame edges always do.
    /// </remarks>
    public void Frame(float realDeltaSeconds)
    {
        current = this;
        Time.Advance(realDeltaSeconds);
        try
        {
            for (int i = 0; i < systems.Count; i++)
            {
                try
                {
                    systems[i].BeforeUpdate(this);
                    systemFailures.Ran(i, after: false);
                }
                catch (Exception e)
                {
                    systemFailures.Failed(i, after: false, e);
                }
            }
            Scene.UpdateComponents();
            Routines.StepAll();
            Tweens.StepAll(Time.deltaTime, Time.unscaledDeltaTime);
        }
        finally
        {
            try
            {
                Scene.EndOfFrame();
                for (int i = 0; i < systems.Count; i++)
                {
                    try
                    {
                        systems[i].AfterUpdate(this);
                        systemFailures.Ran(i, after: true);
                    }
                    catch (Exception e)
                    {
                        systemFailures.Failed(i, after: true, e);
                    }
                }
            }
            finally
            {
                Input.EndFrame();
            }
        }
    }

    /// <summary>Logs an exception that ended an update, a routine or a tween, with where it happened and what became of it.</summary>
    public void ReportException(Exception exception, object? where, string source, string outcome = "failed")
        => Log.Error(outcome, exception, where, source);

    /// <summary>Tells every component that the application quits (once), then asks the loop to end.</summary>
    public void Quit()
    {
        if (!quitCalled)
        {
            quitCalled = true;
            Scene.CallQuit();
        }
        QuitRequested = true;
    }
}
