using Vantorel.Engine;

namespace Vantorel.Engine.Tests;

public class CloneTests
{
    internal sealed class Panel : SceneComponent
    {
        public GameObject? title;
        public Label? label;
        public GameObject? outside;
        public List<Label> items = new();
        public Label[] slots = Array.Empty<Label>();
        public Action? onClick;
        public object? record;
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
        panel.onClick = panel.Clicked;
        panel.record = record;
        return root;
    }

    [Fact]
    public void A_clone_points_at_its_own_parts_and_shares_what_is_outside()
    {
        var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var record = new object();
        var template = BuildTemplate(outside, record);
        var tPanel = template.GetComponent<Panel>()!;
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

    [Fact]
    public void A_live_object_clones_under_a_parent_with_its_current_state()
    {
        var host = new HeadlessHost();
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

    [Fact]
    public void Cloning_a_component_returns_the_matching_component_of_the_copy()
    {
        var host = new HeadlessHost();
        var template = BuildTemplate(new GameObject("o"), new object());
        var label = template.Find("Title")!.GetComponent<Label>()!;
        var copiedLabel = SceneComponent.Instantiate(label);
        Assert.NotSame(label, copiedLabel);
        Assert.Equal("Title", copiedLabel.gameObject.name);
        // The label's owner lives outside the cloned subtree, so it stays shared.
        Assert.Same(label.owner, copiedLabel.owner);
    }

    [Fact]
    public void Templates_registered_in_the_store_are_built_once_and_cloned()
    {
        var host = new HeadlessHost();
        int builds = 0;
        host.Assets.RegisterTemplate("UI/Panel", () => { builds++; return BuildTemplate(new GameObject("o"), new object()); });
        var a = host.Scene.Instantiate(host.Assets.Load<GameObject>("UI/Panel"));
        var b = host.Scene.Instantiate(host.Assets.Load<GameObject>("UI/Panel"));
        Assert.Equal(1, builds);
        Assert.NotSame(a, b);
        Assert.Throws<AssetNotFoundException>(() => host.Assets.Load<GameObject>("UI/Missing"));
    }
}
