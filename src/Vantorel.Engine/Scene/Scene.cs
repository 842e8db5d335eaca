using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vantorel.Engine;

/// <summary>
/// The live objects of a host: their roots in sibling order, the components that receive callbacks,
/// destruction at the end of the frame, tag and kind look-ups, and cloning.
/// </summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    private readonly List<SceneComponent> live = new();
    // The live components whose kind has an Update of its own, in the same order: only they are
    // called each frame (a page holds thousands of rectangles and graphics that have none).
    private readonly List<SceneComponent> updating = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> kindsThatUpdate = new();
    private readonly List<SceneComponent> pendingStart = new();
    private readonly List<GameObject> pendingRemoval = new();
    private bool liveNeedsCompaction;

    public GameHost Host { get; }

    internal Scene(GameHost host) => Host = host;

    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go) => roots.Add(go);

    internal void OnComponentAdded(SceneComponent c)
    {
        AddLive(c);
        c.awoken = true;
        c.Awake();
        if (!c.IsDestroyed && c.isActiveAndEnabled) CallEnable(c);
    }

    /// <summary>Brings a subtree that just joined the scene to life: Awake for all, then OnEnable for the active ones.</summary>
    internal void Awaken(GameObject root)
    {
        var list = new List<SceneComponent>();
        Collect(root, list);
        foreach (var c in list)
        {
            AddLive(c);
            c.awoken = true;
            c.Awake();
        }
        foreach (var c in list)
            if (!c.IsDestroyed && c.isActiveAndEnabled) CallEnable(c);
    }

    private void AddLive(SceneComponent c)
    {
        live.Add(c);
        var kind = c.GetType();
        if (!kindsThatUpdate.TryGetValue(kind, out bool updates))
        {
            updates = OverridesUpdate(kind);
            kindsThatUpdate.TryAdd(kind, updates);
        }
        if (updates) updating.Add(c);
    }

    /// <summary>Whether a kind of component (or a kind it derives from) overrides <see cref="SceneComponent.Update"/>.</summary>
    private static bool OverridesUpdate([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type kind)
    {
        // Any Update of the kind's (inherited ones included) that overrides SceneComponent's; a method
        // that only hides it by name is not one.
        foreach (var m in kind.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == "Update" && m.GetParameters().Length == 0 && m.IsVirtual && m.DeclaringType != typeof(SceneComponent)
                && m.GetBaseDefinition().DeclaringType == typeof(SceneComponent))
                return true;
        return false;
    }

    private static void Collect(GameObject go, List<SceneComponent> list)
    {
        list.AddRange(go.components);
        foreach (var child in go.children) Collect(child, list);
    }

    private void CallEnable(SceneComponent c)
    {
        if (c.enableCalled) return;
        c.enableCalled = true;
        if (!c.started) pendingStart.Add(c);
        c.OnEnable();
    }

    private static void CallDisable(SceneComponent c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        c.OnDisable();
    }

    internal void RefreshEnabled(SceneComponent c)
    {
        if (!c.awoken || c.IsDestroyed) return;
        if (c.isActiveAndEnabled) CallEnable(c);
        else CallDisable(c);
    }

    internal void PropagateActive(GameObject go, bool nowActive)
    {
        foreach (var c in go.components)
        {
            if (!c.awoken || c.IsDestroyed) continue;
            if (nowActive && c.enabled) CallEnable(c);
            else if (!nowActive) CallDisable(c);
        }
        foreach (var child in go.children)
            if (child.activeSelf) PropagateActive(child, nowActive);
    }

    /// <summary>Failures of a component's Start and Update, together, after which it is disabled for the rest of the run.</summary>
    internal const int FailureLimit = 3;

    /// <summary>Runs Start for components enabled since the last frame, then Update for every enabled one.</summary>
    internal void UpdateComponents()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || c.IsDestroyed || !c.isActiveAndEnabled) continue;
            c.started = true;
            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                Failed(c, e, "Start", "failed");
            }
        }
        pendingStart.Clear();

        int count = updating.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updating[i];
            if (c.IsDestroyed || !c.started || !c.enableCalled || c.faulted) continue;
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                // One faulty component misses this frame's update; everything else runs.
                Failed(c, e, "Update", "failed; skipped for this frame");
            }
        }
    }

    /// <summary>
    /// Logs a failed Start or Update; the third failure disables the component for good (it is not
    /// updated again, even if enabled again), so a component that throws every frame does not log
    /// every frame.
    /// </summary>
    private void Failed(SceneComponent c, Exception e, string step, string outcome)
    {
        Host.ReportException(e, c, step, outcome);
        if (++c.failures < FailureLimit) return;
        c.faulted = true;
        Host.Log.Error($"failed {FailureLimit} times; the component is disabled for the rest of the run", null, c, step);
        try
        {
            c.enabled = false;
        }
        catch (Exception disable)
        {
            Host.ReportException(disable, c, "OnDisable", "failed");
        }
    }

    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.Scene != this) return;
        MarkDestroyed(go);
        go.Parent?.hierarchyListener?.OnChildrenChanged();
        pendingRemoval.Add(go);
    }

    private void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.children) MarkDestroyed(child);
        foreach (var c in go.components) DestroyComponentNow(c);
        go.IsDestroyed = true;
    }

    internal void DestroyComponent(SceneComponent c)
    {
        if (c.IsDestroyed) return;
        DestroyComponentNow(c);
        c.gameObject.components.Remove(c);
    }

    private void DestroyComponentNow(SceneComponent c)
    {
        if (c.IsDestroyed) return;
        c.StopAllCoroutines();
        CallDisable(c);
        c.IsDestroyed = true;
        liveNeedsCompaction = true;
        if (c.awoken) c.OnDestroy();
    }

    /// <summary>Detaches the objects destroyed during the frame.</summary>
    internal void EndOfFrame()
    {
        if (pendingRemoval.Count > 0)
        {
            for (int i = 0; i < pendingRemoval.Count; i++)
            {
                var go = pendingRemoval[i];
                if (go.Parent != null)
                {
                    go.Parent.children.Remove(go);
                    go.Parent.hierarchyListener?.OnChildrenChanged();
                }
                else roots.Remove(go);
            }
            pendingRemoval.Clear();
        }
        if (liveNeedsCompaction)
        {
            live.RemoveAll(static c => c.IsDestroyed);
            updating.RemoveAll(static c => c.IsDestroyed);
            liveNeedsCompaction = false;
        }
    }

    /// <summary>Marks an object to survive <see cref="Clear"/>.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Parent != null) throw new InvalidOperationException($"Only a root object can be kept across scenes ('{go.name}' has a parent).");
        go.KeepAcrossScenes = true;
    }

    /// <summary>A scene change: destroys every root that is not kept.</summary>
    public void Clear()
    {
        foreach (var root in roots.ToArray())
            if (!root.KeepAcrossScenes) Destroy(root);
    }

    /// <summary>The first live, active component of a kind, searching the tree in order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            var found = root.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in roots)
            if (!root.IsDestroyed) list.AddRange(root.GetComponentsInChildren<T>());
        return list;
    }

    /// <summary>Every live, active object with the tag, in tree order.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list;
    }

    /// <summary>
    /// Like <see cref="FindGameObjectsWithTag(string)"/>, into a list the caller keeps (it is cleared
    /// first): a search made every frame allocates nothing once the list has room.
    /// </summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < roots.Count; i++) CollectTagged(roots[i], tag, results);
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> list)
    {
        if (go.IsDestroyed || !go.activeSelf) return;
        if (go.tag == tag) list.Add(go);
        var children = go.children;
        for (int i = 0; i < children.Count; i++) CollectTagged(children[i], tag, list);
    }

    /// <summary>Finds a live object by a slash-separated path from a root ("Canvas/Page/Title").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.IsDestroyed || root.name != rootName) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    internal void CallQuit()
    {
        foreach (var c in live.ToArray())
        {
            if (c.IsDestroyed || !c.awoken) continue;
            try
            {
                c.OnApplicationQuit();
            }
            catch (Exception e)
            {
                Host.ReportException(e, c, "OnApplicationQuit", "failed");
            }
        }
    }

    // ---- cloning ----

    /// <summary>
    /// Copies a tree (a template or a live object). References that point inside the copied tree are
    /// remapped to the copies; arrays, lists and dictionaries are copied; structs are copied as they
    /// are; everything else is shared. Under a live parent (or with no parent) the copy comes to
    /// life; under a template parent it stays a template. The store refuses a template that this
    /// cannot copy faithfully (<see cref="TemplateCheck"/>).
    /// </summary>
    public GameObject Instantiate(GameObject original, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot clone the destroyed object '{original.name}'.");
        var ctx = new CloneContext();
        var copy = CopyTree(original, ctx);
        foreach (var (source, clone) in ctx.componentPairs) RemapFields(source, clone, ctx);
        foreach (var (_, clone) in ctx.componentPairs) (clone as ICloneCallback)?.OnCloned(ctx);

        if (parent != null && parent.IsTemplate)
        {
            copy.SetParent(parent);
            return copy;
        }
        copy.Scene = this;
        SetScene(copy, this);
        if (parent != null)
        {
            parent.children.Add(copy);
            SetParentField(copy, parent);
            parent.hierarchyListener?.OnChildrenChanged();
        }
        else roots.Add(copy);
        Awaken(copy);
        return copy;
    }

    public T Instantiate<T>(T original, GameObject? parent = null) where T : SceneComponent
    {
        var root = original.gameObject;
        var copy = Instantiate(root, parent);
        int index = root.components.IndexOf(original);
        return (T)copy.components[index];
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var c in go.children) SetScene(c, scene);
    }

    private static readonly FieldInfo parentField = typeof(GameObject).GetField("parent", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static void SetParentField(GameObject child, GameObject parent) => parentField.SetValue(child, parent);

    private static GameObject CopyTree(GameObject source, CloneContext ctx)
    {
        var copy = GameObject.CreateTemplate(source.name);
        copy.tag = source.tag;
        if (!source.activeSelf) copy.SetActive(false);
        ctx.objects[source] = copy;
        foreach (var c in source.components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            cc.gameObject = copy;
            copy.components.Add(cc);
            ctx.components[c] = cc;
            ctx.componentPairs.Add((c, cc));
        }
        foreach (var child in source.children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyTree(child, ctx);
            copy.children.Add(childCopy);
            SetParentField(childCopy, copy);
        }
        return copy;
    }

    // Shared by every host in the process, so safe for hosts on other threads.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.AllFields)] Type type)
    {
        if (fieldCache.TryGetValue(type, out var cached)) return cached;
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(SceneComponent) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                    list.Add(f);
        var arr = list.ToArray();
        return fieldCache.GetOrAdd(type, arr);
    }

    /// <summary>
    /// A clone's lists and dictionaries are its own. Their kinds cannot be made by reflection in the
    /// release, which is compiled ahead of time (nothing there compiles the constructor of a
    /// List&lt;SomeStruct&gt; for reflection to call), so the empty ones come from a new instance of
    /// the component, whose constructor makes its collections as their declarations say.
    /// </summary>
    private static void RemapFields(SceneComponent source, SceneComponent clone, CloneContext ctx)
    {
        SceneComponent? fresh = null;
        foreach (var f in FieldsOf(clone.GetType()))
        {
            var value = f.GetValue(source);
            if (value == null) continue;
            object mapped;
            if (CloneContext.IsCopiedCollection(value))
            {
                fresh ??= (SceneComponent)Activator.CreateInstance(clone.GetType())!;
                var empty = f.GetValue(fresh);
                if (empty == null || empty.GetType() != value.GetType())
                    throw new InvalidOperationException($"{clone.GetType().Name}.{f.Name} holds a {value.GetType().Name} that its constructor does not make, so a clone cannot have its own");
                mapped = ctx.CopyCollection(value, empty);
            }
            else mapped = ctx.Remap(value);
            if (!ReferenceEquals(mapped, value)) f.SetValue(clone, mapped);
        }
    }
}

/// <summary>What an object tells about changes of its place in the tree (see <see cref="GameObject.hierarchyListener"/>).</summary>
internal interface IHierarchyListener
{
    void OnParentChanged();
    void OnChildrenChanged();
    void OnActiveChanged();
}

/// <summary>A component that needs more than the field-by-field copy when it is cloned.</summary>
public interface ICloneCallback
{
    void OnCloned(CloneContext context);
}

/// <summary>A value that copies itself when the component that holds it is cloned (event lists, for instance).</summary>
public interface ICloneRemappable
{
    object CloneRemapped(CloneContext context);
}

/// <summary>The original-to-copy maps of one clone operation.</summary>
public sealed class CloneContext
{
    internal readonly Dictionary<GameObject, GameObject> objects = new();
    internal readonly Dictionary<SceneComponent, SceneComponent> components = new();
    internal readonly List<(SceneComponent, SceneComponent)> componentPairs = new();

    /// <summary>The copy of a reference inside the cloned tree, or the reference itself when it points outside.</summary>
    public object Remap(object value)
    {
        switch (value)
        {
            case GameObject go:
                return objects.TryGetValue(go, out var g) ? g : go;
            case SceneComponent c:
                return components.TryGetValue(c, out var cc) ? cc : c;
            case ICloneRemappable r:
                return r.CloneRemapped(this);
            case Delegate d:
                return RemapDelegate(d);
            case Array arr when arr.GetType().GetElementType()!.IsPrimitive:
                // Numbers hold no references: a copy of the array is all a clone needs.
                return arr.Length == 0 ? arr : arr.Clone();
            case Array arr:
                {
                    var copy = Array.CreateInstanceFromArrayType(arr.GetType(), arr.Length);
                    for (int i = 0; i < arr.Length; i++)
                    {
                        var e = arr.GetValue(i);
                        copy.SetValue(e == null ? null : Remap(e), i);
                    }
                    return copy;
                }
            case IDictionary or IList when IsCopiedCollection(value):
                throw new InvalidOperationException($"a {value.GetType().Name} inside a collection cannot be given a copy of its own");
            default:
                return value;
        }
    }

    public T Remap<T>(T value) where T : class => (T)Remap((object)value);

    /// <summary>The collections a clone copies rather than shares: <c>List&lt;T&gt;</c> and <c>Dictionary&lt;TKey, TValue&gt;</c>.</summary>
    internal static bool IsCopiedCollection(object value)
    {
        var type = value.GetType();
        if (!type.IsGenericType) return false;
        var generic = type.GetGenericTypeDefinition();
        return generic == typeof(List<>) || generic == typeof(Dictionary<,>);
    }

    /// <summary>Fills <paramref name="into"/>, an empty collection of the same kind, with the items of <paramref name="source"/> remapped.</summary>
    internal object CopyCollection(object source, object into)
    {
        switch (source)
        {
            case IDictionary dict:
                {
                    var copy = (IDictionary)into;
                    copy.Clear();
                    foreach (DictionaryEntry e in dict) copy[Remap(e.Key)] = e.Value == null ? null : Remap(e.Value);
                    return copy;
                }
            case IList list:
                {
                    var copy = (IList)into;
                    copy.Clear();
                    foreach (var e in list) copy.Add(e == null ? null : Remap(e));
                    return copy;
                }
            default:
                throw new ArgumentException($"a {source.GetType().Name} is not a copied collection", nameof(source));
        }
    }

    private Delegate RemapDelegate(Delegate d)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (var part in parts)
        {
            var target = part.Target;
            Delegate mapped = part;
            if (target is SceneComponent sc && components.TryGetValue(sc, out var copy))
                mapped = Delegate.CreateDelegate(part.GetType(), copy, part.Method);
            result = Delegate.Combine(result, mapped);
        }
        return result!;
    }
}
