using System.Diagnostics.CodeAnalysis;
namespace Vantorel.Engine;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a place in the tree and a list of components.
/// Objects created with <see cref="CreateTemplate"/> (and their children) are templates: they never
/// receive callbacks and are only ever cloned.
/// </summary>
public sealed class GameObject
{
    internal readonly List<SceneComponent> components = new();
    internal readonly List<GameObject> children = new();
    private GameObject? parent;
    private bool isActiveSelf = true;

    public string name;
    public string tag = "";

    /// <summary>Told when the object moves, turns on or off, or its list of children changes (the UI's rectangle, which keeps its layout from that).</summary>
    internal IHierarchyListener? hierarchyListener;

    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene == null;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept alive when the scene is cleared (page changes keep the game manager).</summary>
    public bool KeepAcrossScenes { get; internal set; }

    /// <summary>Creates a live root object in the current host's scene.</summary>
    public GameObject(string name = "GameObject") : this(name, GameHost.Current.Scene) { }

    private GameObject(string name, Scene? scene)
    {
        this.name = name;
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>Creates an object that belongs to no scene: a blueprint for <see cref="Scene.Instantiate"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    /// <summary>Creates a child of <paramref name="parent"/> in the parent's scene (or template).</summary>
    public static GameObject CreateChild(GameObject parent, string name)
    {
        var go = new GameObject(name, null);
        go.SetParent(parent);
        return go;
    }

    public GameObject? Parent => parent;
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<SceneComponent> Components => components;
    public int ChildCount => children.Count;
    public GameObject GetChild(int index) => children[index];

    public bool activeSelf => isActiveSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (!o.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (isActiveSelf == value) return;
        bool wasActive = activeInHierarchy;
        isActiveSelf = value;
        bool nowActive = activeInHierarchy;
        hierarchyListener?.OnActiveChanged();
        if (Scene != null && wasActive != nowActive)
            Scene.PropagateActive(this, nowActive);
    }

    /// <summary>Index among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings?.IndexOf(this) ?? 0;
        set
        {
            var list = Siblings;
            if (list == null) return;
            int clamped = Math.Clamp(value, 0, list.Count - 1);
            list.Remove(this);
            list.Insert(clamped, this);
            parent?.hierarchyListener?.OnChildrenChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    private List<GameObject>? Siblings => parent != null ? parent.children : Scene?.roots;

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root), as its last child.</summary>
    public void SetParent(GameObject? newParent)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot be parented under its own descendant '{newParent!.name}'.");
        var newScene = newParent != null ? newParent.Scene : Scene;
        // Moving a template subtree into a live scene brings it to life; the reverse is refused before
        // anything moves.
        if (Scene != null && newScene == null)
            throw new InvalidOperationException($"A live object ('{name}') cannot be moved into a template.");
        bool wasActive = activeInHierarchy;
        var oldParent = parent;
        if (parent != null) parent.children.Remove(this);
        else Scene?.roots.Remove(this);
        parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        oldParent?.hierarchyListener?.OnChildrenChanged();
        newParent?.hierarchyListener?.OnChildrenChanged();
        hierarchyListener?.OnParentChanged();
        if (newScene != Scene)
        {
            SetSceneRecursive(this, newScene);
            newScene!.Awaken(this);
            return;
        }
        if (newParent == null) Scene?.roots.Add(this);
        if (Scene != null)
        {
            bool nowActive = activeInHierarchy;
            if (wasActive != nowActive) Scene.PropagateActive(this, nowActive);
        }
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var c in go.children) SetSceneRecursive(c, scene);
    }

    public T AddComponent<T>() where T : SceneComponent, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public SceneComponent AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(SceneComponent).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a scene component.", nameof(type));
        var c = (SceneComponent)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(SceneComponent c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{name}'.");
        c.gameObject = this;
        components.Add(c);
        Scene?.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(list);
        foreach (var child in children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then each ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var child in current.children)
                if (child.name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first descendant (depth-first) with the given name.</summary>
    public GameObject? FindDeep(string childName)
    {
        foreach (var child in children)
        {
            if (child.name == childName) return child;
            var found = child.FindDeep(childName);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsDescendantOf(GameObject ancestor)
    {
        for (var o = this; o != null; o = o.parent)
            if (o == ancestor) return true;
        return false;
    }

    public override string ToString() => name;
}
