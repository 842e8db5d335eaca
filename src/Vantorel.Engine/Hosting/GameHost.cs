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
    public UserDataStore UserData { get; set; }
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
        Screen = new HostScreen(screenWidth, screenHeight);
        UserData = userData ?? UserDataStore.ForCurrentUser();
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
    public void Frame(float realDeltaSeconds)
    {
        current = this;
        Time.Advance(realDeltaSeconds);
        for (int i = 0; i < systems.Count; i++) systems[i].BeforeUpdate(this);
        Scene.UpdateComponents();
        Routines.StepAll();
        Tweens.StepAll(Time.deltaTime, Time.unscaledDeltaTime);
        Scene.EndOfFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].AfterUpdate(this);
        Input.EndFrame();
    }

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
