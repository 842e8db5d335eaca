using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vantorel.Engine;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. Callbacks, in order of a life:
/// <see cref="Awake"/> when created (or cloned into the scene), <see cref="OnEnable"/> when it becomes
/// enabled and active, <see cref="Start"/> once before its first update, <see cref="Update"/> every frame,
/// <see cref="OnDisable"/>, and <see cref="OnDestroy"/> when destroyed.
/// </summary>
// A clone copies every field a component declares and makes a fresh instance for its collections; a
// delayed call finds its method by name. The trimmer keeps these for every component kind, which the
// release, compiled ahead of time, needs to read them.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.AllFields | DynamicallyAccessedMemberTypes.AllMethods | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public abstract class SceneComponent
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    /// <summary>Times its Start or Update threw; at <see cref="Scene.FailureLimit"/> it is disabled for good.</summary>
    internal int failures;
    internal bool faulted;
    internal List<RoutineState>? routines;

    public GameObject gameObject { get; internal set; } = null!;
    public bool IsDestroyed { get; internal set; }

    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag => gameObject.tag;

    /// <summary>The host that runs this component's scene.</summary>
    public GameHost Host => gameObject.Scene?.Host ?? throw new InvalidOperationException($"'{gameObject.name}' is a template and has no host.");

    /// <summary>An enabled component in an active object receives updates.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            gameObject?.Scene?.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !IsDestroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a routine on this component. It runs at once up to its first wait and is then stepped
    /// once per frame. On a destroyed component (or a template) nothing runs and the returned
    /// routine is already finished.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var scene = gameObject?.Scene;
        if (IsDestroyed || scene == null || gameObject!.IsDestroyed) return Routine.Finished;
        return scene.Host.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine of this component. Stopping a finished or foreign routine does nothing.</summary>
    public void StopCoroutine(Routine? routine)
    {
        if (routine is not { } r || !r.IsRunning || r.state!.owner != this) return;
        r.Stop();
    }

    public void StopAllCoroutines()
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
    }

    /// <summary>Stops every routine of this component but <paramref name="keep"/> (a routine that must finish what it started).</summary>
    public void StopAllCoroutinesExcept(Routine keep)
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (i >= routines.Count) continue;
            var r = routines[i];
            if (keep.state == r && keep.version == r.version) continue;
            r.Stop();
        }
    }

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        var method = InvokableMethods.Find(GetType(), methodName);
        var routine = StartCoroutine(DelayedCall(method, delaySeconds));
        if (routine.IsRunning) routine.state!.invokeName = methodName;
    }

    public bool IsInvoking(string methodName)
    {
        if (routines == null) return false;
        foreach (var r in routines)
            if (!r.done && r.invokeName == methodName) return true;
        return false;
    }

    /// <summary>Cancels pending delayed calls of one method, or all of them when no name is given.</summary>
    public void CancelInvoke(string? methodName = null)
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            var r = routines[i];
            if (r.invokeName != null && (methodName == null || r.invokeName == methodName)) r.Stop();
        }
    }

    private IEnumerator DelayedCall(MethodInfo method, float delay)
    {
        yield return Waits.Seconds(delay);
        method.Invoke(this, null);
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Destroys an object with its children; destroying twice does nothing.</summary>
    public static void Destroy(GameObject? target) => target?.Scene?.Destroy(target);

    /// <summary>Destroys one component.</summary>
    public static void Destroy(SceneComponent? component) => component?.gameObject?.Scene?.DestroyComponent(component);

    /// <summary>Clones a template or a live object into the scene of the current host.</summary>
    public static GameObject Instantiate(GameObject original, GameObject? parent = null) => GameHost.Current.Scene.Instantiate(original, parent);

    public static T Instantiate<T>(T original, GameObject? parent = null) where T : SceneComponent => GameHost.Current.Scene.Instantiate(original, parent);

    internal SceneComponent CloneShallow()
    {
        var copy = (SceneComponent)MemberwiseClone();
        copy.awoken = false;
        copy.started = false;
        copy.enableCalled = false;
        copy.failures = 0;
        copy.faulted = false;
        copy.routines = null;
        copy.IsDestroyed = false;
        copy.gameObject = null!;
        return copy;
    }

    public override string ToString() => $"{gameObject?.name}:{GetType().Name}";
}
