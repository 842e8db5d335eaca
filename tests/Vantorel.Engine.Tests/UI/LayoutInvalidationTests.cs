/*
 * Guards the layout pass from two sides: an unchanged page must cost no layout work, and a change
 * must show up with the right positions one frame later. Page builds a settled scene, a test edits
 * it, steps the host and reads positions from world rectangles. LayoutNodes reports the work done
 * in the latest frame alone, so it has to be read before the next step. Two further tests compare
 * the thread's allocation counter before and after a run of frames, with everything they need
 * created beforehand.
 */
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

/// <summary>Layout runs only where something changed, and every kind of change is still laid out.</summary>
public class LayoutInvalidationTests
{
    /// <summary>
    /// A list (vertical group, sized to its rows by a fitter) of three rows, each a horizontal group
    /// of a label, a 32-wide icon and a 10-wide tail; a second, empty list; a bar holding a stretched
    /// strip whose group splits it between two cells; a label sized to its text; a free car.
    /// With the fixed-width font a character of a 20-size label is 10 wide, so "Row 1" is 50 wide and
    /// a tail starts 4 + 50 + 6 + 32 + 6 = 98 from its row's left edge.
    /// </summary>
    public sealed class Page : IDisposable
    {
        internal readonly UiFixture f = new();
        internal readonly RectTransform list, list2, bar, strip, car;
        internal readonly RectTransform[] rows = new RectTransform[3];
        internal readonly Text[] labels = new Text[3];
        internal readonly Image[] icons = new Image[3];
        internal readonly RectTransform[] tails = new RectTransform[3];
        internal readonly RectTransform[] cells = new RectTransform[2];
        internal readonly Text badge;

        internal Page()
        {
            // The list has to be assigned before the rows are built, because Row compares its
            // parent with this field to decide what to record.
            list = List("List", new Vector2(0, 0));
            list2 = List("List2", new Vector2(500, 0));
            for (int i = 0; i < 3; i++) rows[i] = Row(i, list);

            // The bar has a fixed size and is in no group, while the strip's anchors make it
            // follow the bar. Each cell gets half the width: 150 here, or 250 once a test widens
            // the bar to 500.
            bar = RectTransform.Create("Bar", f.root, new Vector2(0, 0), new Vector2(0, 0), new Vector2(300, 50), new Vector2(0, 0), Vector2.Zero);
            strip = RectTransform.Create("Strip", bar, Vector2.Zero, Vector2.One, Vector2.Zero);
            var split = strip.gameObject.AddComponent<HorizontalLayoutGroup>();
            split.childForceExpandWidth = true;
            for (int i = 0; i < 2; i++) cells[i] = RectTransform.Create("Cell" + i, strip);

            // Stretched between the window's sides, so its layout depends on the window alone:
            // Half1 starts at 960 in a 1920-wide window and at 500 in a 1000-wide one.
            var wide = RectTransform.Create("Wide", f.root, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 40));
            var halves = wide.gameObject.AddComponent<HorizontalLayoutGroup>();
            halves.childForceExpandWidth = true;
            RectTransform.Create("Half0", wide);
            RectTransform.Create("Half1", wide);

            badge = RectTransform.Create("Badge", f.root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(10, 30), Vector2.Zero, new Vector2(1, 1)).gameObject.AddComponent<Text>();
            badge.fontSize = 20;
            badge.text = "new";
            badge.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;

            car = UiFixture.Image("Car", f.root, new Vector2(700, 0), new Vector2(40, 60)).rectTransform;
            // Lays out the finished page once, so that later node counts are not mixed up with the
            // first layout.
            f.host.Step();
        }

        private RectTransform List(string name, Vector2 at)
        {
            // The width stays at 400, while the height of 0 is only a start that the fitter
            // replaces: three rows give 3 × 40 + 2 × 2 = 124.
            var rt = RectTransform.Create(name, f.root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(400, 0), at, new Vector2(0, 1));
            var column = rt.gameObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 2;
            column.childForceExpandHeight = false;
            rt.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            return rt;
        }

        internal RectTransform Row(int i, RectTransform parent)
        {
            var row = RectTransform.Create("Row" + i, parent);
            // The row carries both an element and a group; the list takes the height from this
            // element, so the second row starts at 40 + 2 = 42.
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
            var line = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            line.padding = new RectOffset(4, 4, 0, 0);
            line.spacing = 6;
            line.childForceExpandWidth = false;
            var label = RectTransform.Create("Label", row).gameObject.AddComponent<Text>();
            label.fontSize = 20;
            label.text = "Row " + (i + 1);
            var icon = RectTransform.Create("Icon", row).gameObject.AddComponent<Image>();
            icon.sprite = new Sprite("icon", 32, 32);
            var tail = RectTransform.Create("Tail", row);
            tail.gameObject.AddComponent<LayoutElement>().preferredWidth = 10;
            // Only the three rows made by the constructor are recorded. A test may add a row with
            // index 3, which would fall outside these arrays.
            if (i < 3 && parent == list)
            {
                labels[i] = label;
                icons[i] = icon;
                tails[i] = tail;
            }
            return row;
        }

        internal int LayoutNodes => f.ui.lastFrame.layoutNodes;

        /// <summary>
        /// The difference of two world positions, so it does not change when the row itself moves
        /// within the list.
        /// </summary>
        internal float TailStart(int i) => tails[i].worldRect.xMin - rows[i].worldRect.xMin;

        /// <summary>How far down from its list's top a row starts.</summary>
        internal float RowTop(int i) => list.worldRect.yMax - rows[i].worldRect.yMax;

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void A_part_of_a_copy_first_shown_in_play_is_laid_out_without_allocating()
    {
        using var f = new UiFixture();
        // An item whose sign (a bar with a mark on it) starts hidden, as a list's items do.
        var template = GameObject.CreateTemplate("Item");
        var item = template.AddComponent<RectTransform>();
        item.sizeDelta = new Vector2(200, 40);
        var sign = RectTransform.Create("Sign", item, Vector2.Zero, new Vector2(0, 1), new Vector2(8, 0));
        RectTransform.Create("Mark", sign, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(8, 8));
        sign.gameObject.SetActive(false);

        // The array and all copies are made before measuring starts. There is one copy per
        // measured frame, so each turn shows a sign that has not been active before.
        var signs = new GameObject[8];
        for (int i = 0; i < signs.Length; i++) signs[i] = SceneComponent.Instantiate(template, f.root.gameObject).Find("Sign")!;
        f.host.Step();
        f.host.Step();
        // This counter covers only the calling thread, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in signs)
        {
            s.SetActive(true);
            f.host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_label_that_changes_between_known_texts_is_laid_out_without_allocating()
    {
        using var page = new Page();
        string[] texts = ["Row 7", "Row 8", "Longer row"];
        // Warm: each text laid out once, in the row and on the sized badge.
        for (int i = 0; i < 6; i++)
        {
            // The badge runs one text ahead of the label, so six turns put each of the three texts
            // twice on both of them before measuring starts.
            page.labels[0].text = texts[i % 3];
            page.badge.text = texts[(i + 1) % 3];
            page.f.host.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Neighbouring turns use different texts, also across the end of the warm-up, so every one
        // of these frames has two real changes to lay out.
        for (int i = 0; i < 90; i++)
        {
            page.labels[0].text = texts[i % 3];
            page.badge.text = texts[(i + 1) % 3];
            page.f.host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_still_page_is_not_laid_out_and_moving_scaling_or_tinting_outside_groups_lays_out_nothing()
    {
        using var p = new Page();
        Assert.Equal(98f, p.TailStart(0), 3);
        for (int i = 0; i < 3; i++)
        {
            p.f.host.Step();
            Assert.Equal(0, p.LayoutNodes);
        }

        // The car sits directly under the root, outside any group, and colour has no part in a
        // label's size, so none of these edits can move anything else.
        p.car.anchoredPosition = new Vector2(710, 20);
        p.car.localScale = new Vector3(1.5f, 1.5f, 1f);
        p.car.GetComponent<Image>()!.color = Color.black;
        p.labels[0].color = Color.black;
        p.labels[1].text = "Row 2"; // the same text again
        // The frame has to run before the count is read, since the count belongs to the latest
        // frame.
        var frame = p.f.Frame();
        Assert.Equal(0, p.LayoutNodes);
        // Drawn where it went, at its new scale, in its new colour.
        var car = frame.Single(c => c.kind == DrawKind.Quad && c.color == Color.black);
        // The 40 × 60 car at scale 1.5 is 60 × 90, so its corner lies 30 and 45 from its centre at
        // (1670, 560), which is (1640, 515). The first label is black too, which is why the search
        // also asks for a quad.
        Assert.Equal(new Vector2(960 + 710 - 30, 540 + 20 - 45), car.bottomLeft);
        Assert.Equal(98f, p.TailStart(0), 3);
    }

    [Fact]
    public void A_change_lays_out_only_the_subtree_that_depends_on_it()
    {
        using var p = new Page();
        p.labels[0].text = "Row 1 longer";
        p.f.host.Step();
        // The list and its rows, never the bar, the strip or the rest of the page.
        int listNodes = 1 + 3 * 4;
        Assert.InRange(p.LayoutNodes, 1, listNodes);
        // A second frame without edits must do nothing, which shows that the change was used up
        // and does not keep marking the list.
        p.f.host.Step();
        Assert.Equal(0, p.LayoutNodes);
    }

    /// <summary>
    /// Widths follow from the fixed-width font: "Row 1 longer" has 12 characters, so its tail
    /// starts at 4 + 120 + 6 + 32 + 6 = 168. With metrics of 1 a character is as wide as the font
    /// size, so five of them take 100. A row that loses its predecessor moves up to 0, and one
    /// pushed away by code returns to 42. The theory runs each case on a page of its own, so edits
    /// do not add up.
    /// </summary>
    public static TheoryData<string, Action<Page>, Func<Page, float>, float> Changes => new()
    {
        // name, the change, what is measured after one frame, its value
        { "a label's text", p => p.labels[0].text = "Row 1 longer", p => p.TailStart(0), 4 + 120 + 6 + 32 + 6 },
        { "a label's size", p => p.labels[0].fontSize = 30, p => p.TailStart(0), 4 + 75 + 6 + 32 + 6 },
        { "new text metrics", p => UISystem.Install(p.f.host, new FixedWidthFontMetrics(1f)), p => p.TailStart(2), 4 + 100 + 6 + 32 + 6 },
        { "a picture", p => p.icons[0].sprite = new Sprite("wide", 64, 32), p => p.TailStart(0), 4 + 50 + 6 + 64 + 6 },
        { "a group's padding", p => p.rows[0].GetComponent<HorizontalLayoutGroup>()!.padding = new RectOffset(20, 4, 0, 0), p => p.TailStart(0), 20 + 50 + 6 + 32 + 6 },
        { "a group's spacing", p => p.list.GetComponent<VerticalLayoutGroup>()!.spacing = 10, p => p.RowTop(1), 40 + 10 },
        { "a group switched off and on with new settings", p =>
            {
                // All three edits fall between two frames, so no frame sees the group disabled.
                // The new spacing must still be picked up: 40 + 20 = 60.
                var g = p.list.GetComponent<VerticalLayoutGroup>()!;
                g.enabled = false;
                g.spacing = 20;
                g.enabled = true;
            }, p => p.RowTop(1), 40 + 20 },
        { "a preferred height", p => p.rows[0].GetComponent<LayoutElement>()!.preferredHeight = 60, p => p.RowTop(1), 60 + 2 },
        { "an ignored child", p => p.rows[0].GetComponent<LayoutElement>()!.ignoreLayout = true, p => p.RowTop(1), 0 },
        { "a child moved by code inside a group", p => p.rows[1].anchoredPosition += new Vector2(0, 500), p => p.RowTop(1), 42 },
        { "a child switched off", p => p.rows[0].gameObject.SetActive(false), p => p.RowTop(1), 0 },
        { "a child switched off and on", p =>
            {
                p.rows[0].gameObject.SetActive(false);
                // This frame lays out the list without the row, and the text then changes while
                // the row is hidden. The expected 168 + 42 = 210 checks both the row's inside and
                // its place in the list.
                p.f.host.Step();
                p.labels[0].text = "Row 1 longer";
                p.rows[0].gameObject.SetActive(true);
            }, p => p.TailStart(0) + p.RowTop(1), 4 + 120 + 6 + 32 + 6 + 42 },
        { "a child destroyed", p => SceneComponent.Destroy(p.rows[0].gameObject), p => p.RowTop(1), 0 },
        { "a new order", p => p.rows[2].SetAsFirstSibling(), p => p.RowTop(2), 0 },
        { "a new child", p => p.Row(3, p.list), p => p.list.rect.height, 4 * 40 + 3 * 2 },
        { "a copy of a child", p => SceneComponent.Instantiate(p.rows[0].gameObject, p.list.gameObject), p => p.list.rect.height, 4 * 40 + 3 * 2 },
        { "a child moved to another list", p => p.rows[0].SetParent(p.list2, false), p => p.list.rect.height + p.list2.rect.height, 2 * 40 + 2 + 40 },
        { "a fitted label's text", p => p.badge.text = "longer text", p => p.badge.rectTransform.rect.width, 110 },
        { "the size of a parent outside any group", p => p.bar.sizeDelta = new Vector2(500, 50), p => p.cells[1].worldRect.xMin - p.bar.worldRect.xMin, 250 },
        { "the window's size", p => p.f.host.Screen.ReportSize(1000, 800, false), p => p.f.host.FindByName("Half1")!.GetComponent<RectTransform>()!.worldRect.xMin, 500 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_kind_of_change_is_laid_out_in_the_next_frame(string name, Action<Page> change, Func<Page, float> measure, float expected)
    {
        using var p = new Page();
        p.f.host.Step();
        // Rules out leftover work, so a count above zero at the end must come from the change.
        Assert.Equal(0, p.LayoutNodes);
        change(p);
        p.f.host.Step();
        Assert.True(MathF.Abs(measure(p) - expected) < 0.01f, $"{name}: {measure(p)} instead of {expected}");
        // The right value alone is not enough: a count of zero would mean that the work went
        // unreported, and the tests that expect zero would then prove nothing.
        Assert.True(p.LayoutNodes > 0, name);
    }
}
