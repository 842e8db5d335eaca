using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// A host without a window, for tests and benchmarks: frames of a chosen length, injected input,
/// look-ups of objects by path, and stepping until a condition holds.
/// </summary>
public class HeadlessHost : GameHost, IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    // The data directory this host made for itself (none when the test gave one); removed on Dispose.
    private readonly string? ownDataDirectory;

    /// <summary>A host whose store reads records by reflection (for tests with record kinds of their own).</summary>
    [RequiresUnreferencedCode("Its asset store reads records by reflection.")]
    [RequiresDynamicCode("Its asset store reads records by reflection.")]
    public HeadlessHost(string? assetRoot = null, int screenWidth = 1280, int screenHeight = 720, UserDataStore? userData = null)
        : this(new AssetStore(assetRoot ?? AppContext.BaseDirectory), screenWidth, screenHeight, userData)
    {
    }

    public HeadlessHost(AssetStore assets, int screenWidth = 1280, int screenHeight = 720, UserDataStore? userData = null)
        : base(assets, screenWidth, screenHeight, userData ?? TemporaryStore())
    {
        if (userData == null) ownDataDirectory = UserData.Directory;
        // Tests read the log through Log.Recent and the Error event; the file still gets every entry.
        Log.echoToStandardError = false;
    }

    private static UserDataStore TemporaryStore() =>
        new(Path.Combine(Path.GetTempPath(), "vantorel-headless", Guid.NewGuid().ToString("N")));

    /// <summary>Deletes the temporary data directory this host made (the test's own directory is left alone).</summary>
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (ownDataDirectory == null) return;
        try
        {
            if (Directory.Exists(ownDataDirectory)) Directory.Delete(ownDataDirectory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still open elsewhere; the temporary directory is the system's to clean.
        }
    }

    public void Step(float frameSeconds = DefaultFrame) => Frame(frameSeconds);

    public void RunFrames(int frames, float frameSeconds = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) Frame(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float frameSeconds = DefaultFrame)
    {
        int frames = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        RunFrames(frames, frameSeconds);
    }

    /// <summary>Steps until the condition holds (checked before each frame). False when the frame limit came first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000, float frameSeconds = DefaultFrame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(frameSeconds);
        }
        return condition();
    }

    // ---- input, applied to the next frame ----

    public void PressKey(Key key) => Input.SetKey(key, true);
    public void ReleaseKey(Key key) => Input.SetKey(key, false);

    /// <summary>Presses a key for one frame and releases it in the next.</summary>
    public void TapKey(Key key, float frameSeconds = DefaultFrame)
    {
        PressKey(key);
        Frame(frameSeconds);
        ReleaseKey(key);
        Frame(frameSeconds);
    }

    public void MovePointer(Vector2 screenPosition) => Input.SetPointer(screenPosition);
    public void PressMouse(MouseButton button = MouseButton.Left) => Input.SetMouseButton(button, true);
    public void ReleaseMouse(MouseButton button = MouseButton.Left) => Input.SetMouseButton(button, false);
    public void Scroll(float wheel) => Input.AddScroll(new Vector2(0f, wheel));

    /// <summary>Moves the pointer, presses for one frame and releases in the next.</summary>
    public void Click(Vector2 screenPosition, MouseButton button = MouseButton.Left, float frameSeconds = DefaultFrame)
    {
        MovePointer(screenPosition);
        PressMouse(button);
        Frame(frameSeconds);
        ReleaseMouse(button);
        Frame(frameSeconds);
    }

    /// <summary>
    /// Moves the pointer, presses and releases before one frame (a quick tap or a touchpad click,
    /// whose press and release fall between two frames) and runs that frame.
    /// </summary>
    public void Tap(Vector2 screenPosition, MouseButton button = MouseButton.Left, float frameSeconds = DefaultFrame)
    {
        MovePointer(screenPosition);
        PressMouse(button);
        ReleaseMouse(button);
        Frame(frameSeconds);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a number of frames, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, MouseButton button = MouseButton.Left, float frameSeconds = DefaultFrame)
    {
        MovePointer(from);
        PressMouse(button);
        Frame(frameSeconds);
        for (int i = 1; i <= steps; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Frame(frameSeconds);
        }
        ReleaseMouse(button);
        Frame(frameSeconds);
    }

    /// <summary>A live object by a path of names from a root ("Canvas/Page/Title").</summary>
    public GameObject? Find(string path) => Scene.Find(path);

    /// <summary>The first live object with the name, anywhere in the scene.</summary>
    public GameObject? FindByName(string name)
    {
        foreach (var root in Scene.Roots)
        {
            if (root.IsDestroyed) continue;
            if (root.name == name) return root;
            var found = root.FindDeep(name);
            if (found != null && !found.IsDestroyed) return found;
        }
        return null;
    }
}
