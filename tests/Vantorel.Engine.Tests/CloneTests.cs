/*
 * Checks what cloning an object tree does to references, state and callbacks. CloneTests builds a
 * template whose Panel and Label refer to each other, to outside objects and through collections,
 * then compares clones with their original. CloneLifeTests follows a tree from template to live
 * object and reads the callbacks its recorders logged. Every test creates a HeadlessHost first,
 * because objects made with new GameObject join its scene without being passed one.
 */
using Vantorel.Engine;

namespace Vantorel.Engine.Tests;

public class CloneTests
{
    /// <summary>
    /// Each reference field is one case for the cloner: into the tree, to an outside object,
    /// through a list, an array or a dictionary, a delegate bound to the panel itself, and a plain
    /// object. byLabel is readonly, yet a clone must still get a dictionary of its own.
    /// </summary>
    internal sealed class Panel : SceneComponent
    {
        public GameObject? title;
        public Label? label;
        public GameObject? outside;
        public List<Label> items = new();
        public Label[] slots = Array.Empty<Label>();
        public Action? onClick;
        public object? record;
        public readonly Dictionary<Label, GameObject> byLabel = new();
        public int clicks;
        public int awakes;
        public void Clicked() => clicks++;
        protected internal override void Awake() => awakes++;
    }

    internal sealed class Label : SceneComponent
    {
        public string text = "";
        public Panel? owner;
    }

    /// <summary>
    /// Returns a template with one child, Title. The inner references to a label all lead to the
    /// same one, so a clone can be checked against its own Title.
    /// </summary>
    private static GameObject BuildTemplate(GameObject outside, object record)
    {
        var root = GameObject.CreateTemplate("Panel");
        var panel = root.AddComponent<Panel>();
        var title = GameObject.CreateChild(root, "Title");
        var label = title.AddComponent<Label>();
        label.text = "hello";
        label.owner = panel;
        panel.title = title;
        panel.label = label;
        panel.outside = outside;
        panel.items.Add(label);
        panel.slots = new[] { label };
        // Bound to this template's panel; in a clone the delegate has to call the clone's Clicked.
        panel.onClick = panel.Clicked;
        panel.record = record;
        return root;
    }

    [Fact]
    public void A_clone_gets_its_own_dictionary_with_the_entries_inside_the_tree_remapped()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = BuildTemplate(outside, new object());
        var panel = template.GetComponent<Panel>()!;
        // The key lies inside the tree and must become the clone's label; the value lies outside
        // and must stay the same object.
        panel.byLabel[panel.label!] = outside;
        var a = host.Scene.Instantiate(template).GetComponent<Panel>()!;
        var b = host.Scene.Instantiate(template).GetComponent<Panel>()!;
        Assert.NotSame(panel.byLabel, a.byLabel);
        Assert.NotSame(a.byLabel, b.byLabel);
        var (key, value) = Assert.Single(a.byLabel);
        Assert.Same(a.label, key);
        Assert.Same(outside, value);
        a.byLabel.Clear();
        Assert.Single(b.byLabel); // what one clone does to its table stays its own
        Assert.Single(panel.byLabel);
    }

    /// <summary>
    /// References into the cloned tree are redirected to the copy's counterparts, including list
    /// and array elements and the way back from label to panel. The outside object and the plain
    /// record stay shared.
    /// </summary>
    [Fact]
    public void A_clone_points_at_its_own_parts_and_shares_what_is_outside()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var record = new object();
        var template = BuildTemplate(outside, record);
        var tPanel = template.GetComponent<Panel>()!;
        // Adding components to a template must not run Awake; Instantiate runs it on the clone,
        // once and without a step.
        Assert.Equal(0, tPanel.awakes);

        var copy = host.Scene.Instantiate(template);
        var panel = copy.GetComponent<Panel>()!;
        var label = copy.Find("Title")!.GetComponent<Label>()!;

        Assert.NotSame(tPanel, panel);
        Assert.Same(copy.Find("Title"), panel.title);
        Assert.Same(label, panel.label);
        Assert.Same(panel, label.owner);
        Assert.Equal(new[] { label }, panel.items);
        Assert.NotSame(tPanel.items, panel.items);
        Assert.Equal(new[] { label }, panel.slots);
        Assert.Same(outside, panel.outside);
        Assert.Same(record, panel.record);
        Assert.Equal("hello", label.text);
        Assert.Equal(1, panel.awakes);
        Assert.Equal(0, tPanel.awakes);

        panel.onClick!();
        Assert.Equal(1, panel.clicks);
        Assert.Equal(0, tPanel.clicks);
        Assert.True(template.IsTemplate);
        Assert.DoesNotContain(template, host.Scene.Roots);
    }

    /// <summary>
    /// The copy takes the live object's present state, not the template's: the changed text and the
    /// inactive child. Its label is still a new instance.
    /// </summary>
    [Fact]
    public void A_live_object_clones_under_a_parent_with_its_current_state()
    {
        using var host = new HeadlessHost();
        var live = host.Scene.Instantiate(BuildTemplate(new GameObject("o"), new object()));
        live.GetComponent<Panel>()!.label!.text = "changed";
        var hiddenChild = GameObject.CreateChild(live, "Hidden");
        hiddenChild.SetActive(false);
        var parent = new GameObject("Parent");

        var copy = host.Scene.Instantiate(live, parent);
        Assert.Same(parent, copy.Parent);
        Assert.Equal("changed", copy.GetComponent<Panel>()!.label!.text);
        Assert.NotSame(live.GetComponent<Panel>()!.label, copy.GetComponent<Panel>()!.label);
        Assert.False(copy.Find("Hidden")!.activeSelf);
    }

    /// <summary>
    /// Passing a component clones its whole game object, here Title without the Panel above it, and
    /// returns the Label in the copy.
    /// </summary>
    [Fact]
    public void Cloning_a_component_returns_the_matching_component_of_the_copy()
    {
        using var host = new HeadlessHost();
        var template = BuildTemplate(new GameObject("o"), new object());
        var label = template.Find("Title")!.GetComponent<Label>()!;
        var copiedLabel = SceneComponent.Instantiate(label);
        Assert.NotSame(label, copiedLabel);
        Assert.Equal("Title", copiedLabel.gameObject.name);
        // The label's owner lives outside the cloned subtree, so it stays shared.
        Assert.Same(label.owner, copiedLabel.owner);
    }

    /// <summary>
    /// The store keeps the built template, so two loads run the builder once, and the separate
    /// objects come from Instantiate. An unregistered path throws.
    /// </summary>
    [Fact]
    public void Templates_registered_in_the_store_are_built_once_and_cloned()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        host.Assets.RegisterTemplate("UI/Panel", () => { builds++; return BuildTemplate(new GameObject("o"), new object()); });
        var a = host.Scene.Instantiate(host.Assets.Load<GameObject>("UI/Panel"));
        var b = host.Scene.Instantiate(host.Assets.Load<GameObject>("UI/Panel"));
        Assert.Equal(1, builds);
        Assert.NotSame(a, b);
        Assert.Throws<AssetNotFoundException>(() => host.Assets.Load<GameObject>("UI/Missing"));
    }
}

public class CloneLifeTests
{
    /// <summary>A template "Card" (a recorder) with a child "Title" (a recorder) that has a child "Icon".</summary>
    private static GameObject CardTemplate()
    {
        var card = GameObject.CreateTemplate("Card");
        card.AddComponent<SceneTests.Recorder>().label = "card.";
        var title = GameObject.CreateChild(card, "Title");
        title.AddComponent<SceneTests.Recorder>().label = "title.";
        // Icon has no recorder, so a search from it towards the root must reach Title's.
        GameObject.CreateChild(title, "Icon");
        return card;
    }

    /// <summary>
    /// Joins the logs recorder by recorder, card before title, so the order across objects is not
    /// the order in time. Inactive objects are included so that their entries are not missed.
    /// </summary>
    private static List<string> Log(GameObject card) =>
        card.GetComponentsInChildren<SceneTests.Recorder>(includeInactive: true).SelectMany(r => r.log).ToList();

    /// <summary>
    /// However a tree comes to life, the outcome must be the same: no template flag left on the
    /// root or on Icon, one Awake and OnEnable, Start and Update at the next step, and a place
    /// among the scene's roots or under holder, as asRoot tells.
    /// </summary>
    [Theory]
    [InlineData("a template cloned as a root", true)]
    [InlineData("a live object cloned as a root", true)]
    [InlineData("a template cloned under a live object", false)]
    [InlineData("a template's object moved under a live object", false)]
    [InlineData("a template's object moved under a live object, then to the roots", true)]
    public void A_tree_that_comes_to_life_gets_its_callbacks_takes_its_place_and_its_children_point_back(string how, bool asRoot)
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("Holder");
        var template = CardTemplate();
        GameObject card;
        switch (how)
        {
            case "a template cloned as a root":
                card = host.Scene.Instantiate(template);
                break;
            case "a live object cloned as a root":
                var live = host.Scene.Instantiate(template);
                // Lets the original run Start, so that the copy has to show a Start of its own.
                host.Step();
                // A clone copies its original's state, this log included: start the copy from an empty one.
                foreach (var r in live.GetComponentsInChildren<SceneTests.Recorder>()) r.log.Clear();
                card = host.Scene.Instantiate(live);
                break;
            case "a template cloned under a live object":
                card = host.Scene.Instantiate(template, holder);
                break;
            default:
                // The template's own child is taken out of it and brought to life.
                var box = GameObject.CreateTemplate("Box");
                // Both move cases come here. The first SetParent stays among templates; the
                // second, under the live holder, brings the tree to life. A further move to the
                // roots must not repeat the callbacks.
                card = template;
                card.SetParent(box);
                card.SetParent(holder);
                Assert.Empty(box.Children);
                if (asRoot) card.SetParent(null);
                break;
        }

        Assert.False(card.IsTemplate);
        Assert.False(card.Find("Title/Icon")!.IsTemplate);
        Assert.Equal(asRoot, host.Scene.Roots.Contains(card));
        Assert.Same(asRoot ? null : holder, card.Parent);
        if (!asRoot) Assert.Contains(card, holder.Children);
        Assert.Same(card, card.Find("Title")!.Parent);
        Assert.Same(card.Find("Title"), card.Find("Title/Icon")!.Parent);
        Assert.Same(card.Find("Title")!.GetComponent<SceneTests.Recorder>(), card.Find("Title/Icon")!.GetComponentInParent<SceneTests.Recorder>());
        // Start is absent because it waits for the next step.
        Assert.Equal(new[] { "card.Awake", "card.OnEnable", "title.Awake", "title.OnEnable" }, Log(card));

        host.Step();
        Assert.Equal(new[] { "card.Awake", "card.OnEnable", "card.Start", "card.Update", "title.Awake", "title.OnEnable", "title.Start", "title.Update" }, Log(card));
        // When a live object was cloned, its original also carries the label "card.", so the last
        // match is taken to get the copy.
        Assert.Same(card, host.Scene.FindObjectsOfType<SceneTests.Recorder>().Last(r => r.label == "card.").gameObject);

        var title = card.Find("Title")!.GetComponent<SceneTests.Recorder>()!;
        SceneComponent.Destroy(card);
        host.Step();
        Assert.Equal(new[] { "title.OnDisable", "title.OnDestroy" }, title.log.TakeLast(2));
        Assert.DoesNotContain(card, host.Scene.Roots);
        Assert.DoesNotContain(card, holder.Children);
    }

    /// <summary>
    /// With a template as parent nothing comes to life, even after a step; the clone keeps its
    /// template flag and stays out of the roots.
    /// </summary>
    [Fact]
    public void A_template_cloned_under_a_template_stays_a_template_without_callbacks()
    {
        using var host = new HeadlessHost();
        var box = GameObject.CreateTemplate("Box");
        var card = host.Scene.Instantiate(CardTemplate(), box);
        host.Step();
        Assert.True(card.IsTemplate);
        Assert.Same(box, card.Parent);
        Assert.Same(card, card.Find("Title")!.Parent);
        Assert.Empty(Log(card));
        Assert.DoesNotContain(card, host.Scene.Roots);
    }

    /// <summary>
    /// A refused SetParent must leave no trace: the child and the root object both keep their old
    /// place, and box gains no child.
    /// </summary>
    [Fact]
    public void A_live_object_refused_a_move_into_a_template_stays_where_it_was()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("Holder");
        var live = GameObject.CreateChild(holder, "Live");
        var root = new GameObject("Root");
        var box = GameObject.CreateTemplate("Box");
        Assert.Throws<InvalidOperationException>(() => live.SetParent(box));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(box));
        Assert.Same(holder, live.Parent);
        Assert.Contains(live, holder.Children);
        Assert.Contains(root, host.Scene.Roots);
        Assert.Null(root.Parent);
        Assert.Empty(box.Children);
    }
}
