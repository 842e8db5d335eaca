namespace Vantorel.Engine;

/// <summary>
/// Runs the game's frames. One frame: the clock advances; systems see the input (pointer events);
/// the keys are routed (<see cref="KeyRouter"/>); components update (Start first for new ones); routines step once; tweens step; objects destroyed
/// during the frame are detached; systems lay out and build the draw list; the input's per-frame
/// edges are cleared. Everything runs on one thread.
/// </summary>
/// <remarks>
/// The current host is kept per flow of execution (async-local): a test's host is current in that
/// test, so tests with hosts of their own can run side by side.
/// </remarks>
public class GameHost
{
    private static readonly AsyncLocal<GameHost?> current = new();
    private readonly List<IHostSystem> systems = new();
    private readonly SystemFailures systemFailures;
    private bool quitCalled;

    /// <summary>The host that is running in this flow (the most recently created in it, or the one made current).</summary>
    public static GameHost Current => current.Value ?? throw new InvalidOperationException("No game host is running.");

    public static bool HasCurrent => current.Value != null;

    public FrameClock Time { get; } = new();
    public Scene Scene { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; } = new();
    public AssetStore Assets { get; }
    public InputState Input { get; } = new();
    /// <summary>Where the frame's keys go: the window on top, the page, the game's own handlers.</summary>
    public KeyRouter Keys { get; } = new();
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
    /// <summary>This host's random source (<see cref="RandomSource.Shared"/> while it is current).</summary>
    public RandomSource Random { get; } = new(Environment.TickCount64);

    /// <summary>The game's one-per-host state: its singletons and current objects.</summary>
    public HostServices Services { get; } = new();

    /// <summary>Set once <see cref="Quit"/> ran; the window's loop ends on it.</summary>
    public bool QuitRequested { get; private set; }

    private string? quitAskedBy;

    /// <summary>
    /// What asked the host to quit from outside the game (a signal, the session ending), once
    /// <see cref="AskToQuit"/> was called; the window's loop then quits on its own thread, as a quit
    /// from the game does.
    /// </summary>
    public string? QuitAskedBy => Volatile.Read(ref quitAskedBy);

    /// <summary>
    /// Asks, from any thread, that the host quit at the window's next frame; the first reason given
    /// is kept. False when it had been asked already.
    /// </summary>
    public bool AskToQuit(string why) => Interlocked.CompareExchange(ref quitAskedBy, why, null) == null;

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
        current.Value = this;
    }

    public void MakeCurrent()
    {
        // Setting an async-local copies the flow's context: only when it changes, so frames allocate nothing.
        if (current.Value != this) current.Value = this;
    }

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
        MakeCurrent();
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
            Keys.Dispatch(this);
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
