/*
 * Checks which templates the asset store accepts, by registering a factory for "Templates/Card"
 * and loading it through a headless host. Each factory runs Template, which builds a root with a
 * Card component and a Title child, then lets the case change the card's fields. In the refusal
 * tests Load has to throw, and the tests read the file, field and reason from the exception and
 * the log. The acceptance test fills a card only with allowed shapes, instantiates the loaded
 * template and compares copy with original. References into the tree must move to the copy, while
 * references to outside objects stay the same.
 */
using System.Collections.ObjectModel;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests;

/// <summary>The store refuses a template whose copies would not be faithful, naming the component and the field.</summary>
public class TemplateCheckTests
{
    /// <summary>
    /// A value type with a reference inside, so a check that looks only at the outer field or list
    /// would miss an icon that points into the tree.
    /// </summary>
    internal struct Slot
    {
        public GameObject? icon;
        public int count;
    }

    /// <summary>
    /// A plain class, neither component nor collection: a reference to it is accepted, and copy and
    /// original then hold the same instance.
    /// </summary>
    internal sealed class Stats;

    /// <summary>
    /// One field for each shape the check must judge. The field typed object takes any value, so
    /// those cases are judged by the runtime type of what it holds.
    /// </summary>
    internal sealed class Card : SceneComponent
    {
        public GameObject? title;
        public object? value;
        public (GameObject? target, int order) pair;
        public List<Slot> slots = new();
        public Dictionary<string, GameObject> named = new();
        /// <summary>
        /// Stays null on a new Card, unlike slots and named. A template that fills it is refused,
        /// even though the same kind of list would pass in a field the component makes itself.
        /// </summary>
        public List<GameObject>? later;
        public Action? onTap;
        public readonly UIEvent onPick = new();
        public int[] counts = [1, 2, 3];
        public Stats? shared;
        public Card? Partner { get; set; }
        public void Tap() { }
    }

    /// <summary>A template "Card" with a child "Title": the card's fields are set by each case.</summary>
    private static GameObject Template(Action<Card, GameObject> fill)
    {
        // The title has to exist before fill runs, because the cases store it in fields or capture
        // it in lambdas.
        var root = GameObject.CreateTemplate("Card");
        var card = root.AddComponent<Card>();
        var title = GameObject.CreateChild(root, "Title");
        card.title = title;
        fill(card, title);
        return root;
    }

    /// <summary>
    /// Derives from List&lt;string&gt; yet is refused, so the check goes by the exact type and not
    /// by what it can be cast to.
    /// </summary>
    private sealed class ListOfNames : List<string>;

    /// <summary>
    /// Each row holds a case name for Fill, the expected field as "Component.field", and a fragment
    /// of the message. The fragment is matched with Contains, so it may be only the start or the
    /// middle of the reason.
    /// </summary>
    public static TheoryData<string, string, string> Refused() => new()
    {
        { "a set", "Card.value", "HashSet<Int32>, which a clone would share" },
        { "a queue", "Card.value", "Queue<GameObject>" },
        { "a list of its own kind", "Card.value", "ListOfNames" },
        { "a read-only wrapper", "Card.value", "ReadOnlyCollection<Int32>" },
        { "a set inside a list", "Card.value", "item 0: a HashSet<Int32>" },
        { "a tuple pointing into the tree", "Card.pair", "a reference to 'Card/Title' inside the template" },
        { "a struct in a list pointing into the tree", "Card.slots", "item 0: Slot.icon: a reference to 'Card/Title'" },
        { "a boxed struct pointing into the tree", "Card.value", "Slot.icon: a reference to 'Card/Title'" },
        { "a list inside a tuple", "Card.value", "a List<Int32> held in a struct or tuple" },
        { "a lambda that captured the tree", "Card.onTap", "a lambda that captured 'Card/Title'" },
        { "a listener lambda that captured a component", "Card.onPick", "item 0: a lambda that captured" },
        { "a grid of objects", "Card.value", "Object[,] (an array of more than one dimension)" },
        { "a list its component does not make", "Card.later", "a List<GameObject> that a new Card does not make" },
        { "a list inside a list", "Card.value", "item 0: a List<Int32> inside a collection" },
        { "a dictionary inside an array", "Card.value", "item 0: a Dictionary<String, Int32> inside a collection" },
    };

    /// <summary>
    /// Puts the one offending value into an otherwise acceptable card. The names must match the
    /// rows of Refused, and an unknown one throws ArgumentException, which is not the exception the
    /// test expects.
    /// </summary>
    private static void Fill(string what, Card card, GameObject title)
    {
        switch (what)
        {
            case "a set": card.value = new HashSet<int> { 1 }; break;
            case "a queue": card.value = new Queue<GameObject>(); break;
            case "a list of its own kind": card.value = new ListOfNames { "a" }; break;
            case "a read-only wrapper": card.value = new ReadOnlyCollection<int>([1]); break;
            // The list itself is allowed and its element is not, so the reason starts with the
            // element's index, "item 0".
            case "a set inside a list": card.value = new List<object> { new HashSet<int>() }; break;
            case "a tuple pointing into the tree": card.pair = (title, 1); break;
            case "a struct in a list pointing into the tree": card.slots.Add(new Slot { icon = title }); break;
            case "a boxed struct pointing into the tree": card.value = new Slot { icon = title }; break;
            // The tuple is boxed into an object field, and the list is refused for sitting inside
            // it, although a List<int> directly in a field is not what this row is about.
            case "a list inside a tuple": card.value = (new List<int> { 1 }, 2); break;
            case "a lambda that captured the tree": card.onTap = () => title.SetActive(false); break;
            case "a listener lambda that captured a component": card.onPick.AddListener(() => card.Tap()); break;
            case "a grid of objects": card.value = new object[1, 1]; break;
            case "a list its component does not make": card.later = new List<GameObject> { title }; break;
            case "a list inside a list": card.value = new List<List<int>> { new() }; break;
            case "a dictionary inside an array": card.value = new[] { new Dictionary<string, int>() }; break;
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_template_whose_copies_would_share_or_point_back_is_refused_naming_the_component_and_field(string what, string field, string reason)
    {
        using var host = new HeadlessHost();
        // Registering happens outside Assert.Throws, so a refusal at this point would fail the
        // test: it has to come from Load.
        host.Assets.RegisterTemplate("Templates/Card", () => Template((card, title) => Fill(what, card, title)));
        var e = Assert.Throws<AssetLoadException>(() => host.Assets.Load<GameObject>("Templates/Card"));
        Assert.Equal(("Templates/Card", field), (e.File, e.Field));
        Assert.Contains($"field '{field}': on 'Card': ", e.Message);
        Assert.Contains(reason, e.Message);
        // The refusal must also reach the host's log as an error that names the field, not only
        // the caller that catches the exception.
        Assert.Contains(host.Log.Recent, l => l.level == LogLevel.Error && l.message.Contains(field));
        // A refused template must not count as loaded.
        Assert.False(host.Assets.IsLoaded("Templates/Card"));
    }

    [Fact]
    public void The_field_of_a_part_below_the_root_is_named_with_its_object()
    {
        using var host = new HeadlessHost();
        // The root's card is left valid and the stack sits on a second Card on the child. The
        // field is still "Card.value", since it names the component type, so only the path in the
        // message tells the two cards apart.
        host.Assets.RegisterTemplate("Templates/Card", () => Template((_, title) => title.AddComponent<Card>().value = new Stack<int>()));
        var e = Assert.Throws<AssetLoadException>(() => host.Assets.Load<GameObject>("Templates/Card"));
        Assert.Equal("Card.value", e.Field);
        Assert.Contains("on 'Card/Title'", e.Message);
    }

    [Fact]
    public void What_a_clone_copies_or_shares_by_design_is_accepted_and_copied_faithfully()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var stats = new Stats();
        host.Assets.RegisterTemplate("Templates/Card", () => Template((card, title) =>
        {
            card.pair = (outside, 1); // a tuple that points outside the tree stays as it is
            card.slots.Add(new Slot { icon = outside, count = 2 });
            card.named["title"] = title;
            card.value = new[] { new[] { title } }; // arrays inside arrays are copied at any depth
            // A delegate made from the card's own method has the card as its Target, so the copy
            // can be given one bound to itself. That is why this passes where a lambda that
            // captured the tree is refused.
            card.onTap = card.Tap;
            card.onPick.AddListener(card.Tap);
            // A lambda is accepted here because what it captured lies outside the template.
            card.onPick.AddListener(() => outside.SetActive(true));
            card.shared = stats;
            // Covers a reference to a component rather than a GameObject, held in an auto-property
            // and pointing at a child of the tree.
            card.Partner = title.AddComponent<Card>();
        }));
        var template = host.Assets.Load<GameObject>("Templates/Card");
        var copy = host.Scene.Instantiate(template).GetComponent<Card>()!;
        var original = template.GetComponent<Card>()!;

        // Looked up by name below the copy, so the checks against it prove that references lead
        // into the copy's own tree and not back to the template's.
        var title = copy.gameObject.Find("Title")!;
        Assert.Same(title, copy.title);
        Assert.Same(outside, copy.pair.target);
        Assert.Equal(2, Assert.Single(copy.slots).count);
        Assert.Same(title, copy.named["title"]);
        // The copy needs its own dictionary, and the next check shows that pointing the copy's
        // entry at the new title left the template's entry alone.
        Assert.NotSame(original.named, copy.named);
        Assert.Same(original.title, original.named["title"]);
        Assert.Same(title, ((GameObject[][])copy.value!)[0][0]);
        Assert.Same(copy, copy.onTap!.Target);
        Assert.Same(title.GetComponent<Card>(), copy.Partner);
        Assert.Same(stats, copy.shared); // a plain object is shared, as documented
        // Numbers in an array are the copy's own.
        copy.counts[0] = 9;
        Assert.Equal([1, 2, 3], original.counts);
    }
}
