/*
 * Checks the scene tree and the component life cycle inside a headless host. Objects made with new
 * GameObject join the running host, so each test creates the host first. Recorder writes the
 * callbacks it receives into its log, and tests compare that log with the expected order. Some
 * effects come at once, such as Awake and OnDisable, while Start, Update and the removal of
 * destroyed children wait for a Step.
 */
using Vantorel.Engine;

namespace Vantorel.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Awake and OnEnable run inside AddComponent on an active object, so a label set on the
    /// returned component comes too late for those two entries.
    /// </summary>
    internal sealed class Recorder : SceneComponent
    {
        public readonly List<string> log = new();
        public string label = "";
        protected internal override void Awake() => log.Add($"{label}Awake");
        protected internal override void OnEnable() => log.Add($"{label}OnEnable");
        protected internal override void Start() => log.Add($"{label}Start");
        protected internal override void Update() => log.Add($"{label}Update");
        protected internal override void OnDisable() => log.Add($"{label}OnDisable");
        protected internal override void OnDestroy() => log.Add($"{label}OnDestroy");
        protected internal override void OnApplicationQuit() => log.Add($"{label}Quit");
    }

    private sealed class Marker : SceneComponent;

    [Fact]
    public void Callbacks_run_in_life_order()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.log);
        host.RunFrames(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update" }, r.log);

        // The inactive frame adds no Update. Switching the object and then the component off and
        // on gives two OnDisable and OnEnable pairs without a second Awake or Start, and the
        // repeated Destroy adds nothing.
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        r.enabled = false;
        r.enabled = true;
        SceneComponent.Destroy(go);
        SceneComponent.Destroy(go);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnEnable", "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, r.log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_but_not_those_already_inactive()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = GameObject.CreateChild(parent, "c");
        var off = GameObject.CreateChild(parent, "off");
        off.SetActive(false);
        var rc = child.AddComponent<Recorder>();
        var ro = off.AddComponent<Recorder>();
        host.Step();
        // Start-up entries are dropped so that the logs below show only what switching the parent
        // causes.
        rc.log.Clear();
        ro.log.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.Equal(new[] { "OnDisable" }, rc.log);
        Assert.Empty(ro.log);
        host.Step();
        Assert.DoesNotContain("Update", rc.log);

        // off keeps its own inactive state, so turning the parent back on wakes only the other
        // child's component.
        parent.SetActive(true);
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, rc.log);
        Assert.Empty(ro.log);
    }

    [Fact]
    public void Finds_components_on_below_and_above_and_by_kind_and_tag()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var mid = GameObject.CreateChild(root, "mid");
        var leaf = GameObject.CreateChild(mid, "leaf");
        var hidden = GameObject.CreateChild(root, "hidden");
        hidden.SetActive(false);
        var leafMarker = leaf.AddComponent<Marker>();
        var hiddenMarker = hidden.AddComponent<Marker>();
        var rootRec = root.AddComponent<Recorder>();
        // leaf is tagged before mid, yet the search returns mid first: results follow the tree,
        // parent before child, not the order of tagging. hidden has the tag too but is skipped as
        // inactive.
        leaf.tag = "Upgradable";
        hidden.tag = "Upgradable";
        mid.tag = "Upgradable";

        Assert.Same(leafMarker, root.GetComponentInChildren<Marker>());
        Assert.Equal(new[] { leafMarker }, root.GetComponentsInChildren<Marker>());
        Assert.Equal(new[] { leafMarker, hiddenMarker }, root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Same(rootRec, leaf.GetComponentInParent<Recorder>());
        // The upward search does not look at descendants, and the markers are all below root.
        Assert.Null(root.GetComponentInParent<Marker>());
        Assert.Same(leafMarker, host.Scene.FindObjectOfType<Marker>());
        Assert.Equal(new[] { mid, leaf }, host.Scene.FindGameObjectsWithTag("Upgradable"));
        Assert.Same(leaf, host.Find("root/mid/leaf"));
        Assert.Same(leaf, host.FindByName("leaf"));
        Assert.Null(host.Find("root/nothing"));
    }

    [Fact]
    public void Destroyed_objects_leave_their_parent_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        for (int i = 0; i < 3; i++) GameObject.CreateChild(parent, $"c{i}").AddComponent<Marker>();

        // Destroy marks a child at once but leaves the list of children unchanged until the frame
        // ends, which is what lets this loop enumerate the list while destroying.
        foreach (var child in parent.Children) SceneComponent.Destroy(child);
        Assert.Equal(3, parent.ChildCount);
        Assert.All(parent.Children, c => Assert.True(c.IsDestroyed));
        Assert.Null(parent.GetComponentInChildren<Marker>());
        host.Step();
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void Sibling_order_can_be_read_set_and_moved_last()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var a = GameObject.CreateChild(parent, "a");
        var b = GameObject.CreateChild(parent, "b");
        var c = GameObject.CreateChild(parent, "c");
        Assert.Equal(1, b.SiblingIndex);
        // The order goes from a, b, c to b, c, a and then to c, b, a. The index 99 is past the end
        // and is held to the last place, giving b, a, c.
        a.SetAsLastSibling();
        Assert.Equal(new[] { b, c, a }, parent.Children);
        c.SiblingIndex = 0;
        Assert.Equal(new[] { c, b, a }, parent.Children);
        c.SiblingIndex = 99;
        Assert.Equal(new[] { b, a, c }, parent.Children);
        // c is a child of parent, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(c));
    }

    [Fact]
    public void Clearing_the_scene_keeps_objects_marked_to_survive()
    {
        using var host = new HeadlessHost();
        var kept = new GameObject("manager");
        var gone = new GameObject("page");
        host.Scene.DontDestroyOnLoad(kept);
        host.Scene.Clear();
        host.Step();
        Assert.False(kept.IsDestroyed);
        Assert.True(gone.IsDestroyed);
        Assert.Equal(new[] { kept }, host.Scene.Roots);
        // Only a root can be marked to survive; a child is refused.
        Assert.Throws<InvalidOperationException>(() => host.Scene.DontDestroyOnLoad(GameObject.CreateChild(kept, "child")));
    }

    [Fact]
    public void Quitting_tells_every_component_once()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<Recorder>();
        host.Quit();
        host.Quit();
        Assert.True(host.QuitRequested);
        // Counts just the "Quit" entries, as the log also holds Awake and OnEnable. No frame has
        // run, so quitting reaches a component that has not started yet.
        Assert.Single(r.log, "Quit");
    }

    /// <summary>
    /// The spawner creates the recorder in its own Update during the first frame. Awake and
    /// OnEnable run there at once, but Start and the first Update wait for the second frame.
    /// </summary>
    [Fact]
    public void Components_added_during_an_update_start_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var spawner = new GameObject("s").AddComponent<Spawner>();
        host.Step();
        var spawned = spawner.spawned!;
        Assert.Equal(new[] { "Awake", "OnEnable" }, spawned.log);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, spawned.log);
    }

    private sealed class Spawner : SceneComponent
    {
        public Recorder? spawned;
        protected internal override void Update()
        {
            spawned ??= new GameObject("spawned").AddComponent<Recorder>();
        }
    }
}
