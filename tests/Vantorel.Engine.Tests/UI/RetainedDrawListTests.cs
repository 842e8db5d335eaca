/*
 * Tests the UI's kept draw list by comparing it, command by command, with one rebuilt from the
 * whole tree into a separate list. Page builds a small scene, and its Frame runs one frame and
 * makes that comparison, so a test that calls it checks the list besides what it asserts itself.
 * Cases pairs each named change with an optional preparation, and a theory runs them by name. The
 * other tests read the walk and copy counters, compare hit tests with retaining on and off, and
 * overwrite the list from outside.
 */
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

/// <summary>
/// The draw list keeps what did not change from one frame to the next: each kind of change to a
/// page must show in the next list exactly as a walk of the whole tree gives it, and a page in
/// which nothing changed is copied whole.
/// </summary>
public class RetainedDrawListTests
{
    /// <summary>
    /// A panel with a fader, a scroll viewport (masked) whose content holds a column of rows, each
    /// an image and a label, and a button beside it; the rows reach past the viewport's bottom.
    /// </summary>
    private sealed class Page : IDisposable
    {
        public readonly UiFixture f = new(800, 600);
        public readonly RectTransform panel, viewport, content, side;
        public readonly CanvasGroup fader;
        public readonly RectMask mask;
        public readonly List<Image> rows = new();
        public readonly List<Text> labels = new();
        public readonly Button button;
        public readonly VerticalLayoutGroup column;

        public Page()
        {
            panel = UiFixture.Rect("Panel", f.root, Vector2.Zero, new Vector2(600, 500));
            panel.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 1);
            fader = panel.gameObject.AddComponent<CanvasGroup>();
            viewport = UiFixture.Rect("Viewport", panel, new Vector2(-100, 0), new Vector2(300, 400));
            mask = viewport.gameObject.AddComponent<RectMask>();
            // Stretched across the viewport and hung from its top, so a larger anchored Y moves
            // the content up and brings lower rows into view.
            content = RectTransform.Create("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 800), Vector2.Zero, new Vector2(0.5f, 1f));
            column = content.gameObject.AddComponent<VerticalLayoutGroup>();
            // Keeps the rows at their preferred 90 units: eight make 720, more than the viewport's
            // 400 but less than the content's 800, which would otherwise be shared out among them.
            column.childForceExpandHeight = false;
            for (int i = 0; i < 8; i++)
            {
                // The blue rises by 0.04 a row, so a command copied into the wrong row's place
                // differs in colour.
                var row = UiFixture.Image("Row" + i, content, Vector2.Zero, new Vector2(280, 90), new Color(0.2f, 0.4f, 0.6f + i * 0.04f, 1f));
                row.gameObject.AddComponent<LayoutElement>().preferredHeight = 90;
                rows.Add(row);
                var label = RectTransform.Create("Label", row.rectTransform, Vector2.Zero, Vector2.One, Vector2.Zero).gameObject.AddComponent<Text>();
                label.text = "row " + i;
                label.fontSize = 20;
                labels.Add(label);
            }
            side = UiFixture.Rect("Side", panel, new Vector2(200, 0), new Vector2(150, 60));
            var look = side.gameObject.AddComponent<Image>();
            button = side.gameObject.AddComponent<Button>();
            button.targetGraphic = look;
        }

        public void Dispose() => f.Dispose();

        /// <summary>One frame; the kept list must be what a fresh walk gives.</summary>
        public List<DrawCommand> Frame()
        {
            // The fresh walk below must leave the UI's counters alone, as tests read them after
            // this method and expect them to describe the kept list. The returned list must also
            // stay as it is when later frames run, since the change test compares two of them.
            var kept = f.Frame();
            var fresh = new DrawList();
            f.ui.RebuildDrawList(fresh);
            Assert.Equal(fresh.Count, kept.Count);
            for (int i = 0; i < kept.Count; i++)
                Assert.True(Same(kept[i], fresh[i]), $"command {i}: kept {Describe(kept[i])}, fresh {Describe(fresh[i])}");
            return kept;
        }
    }

    /// <summary>
    /// Sprites and materials must be the same objects, and corners and clips are compared without a
    /// tolerance, so a moved copy has to land on the very numbers a walk computes.
    /// </summary>
    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.kind == b.kind && a.bottomLeft == b.bottomLeft && a.topLeft == b.topLeft && a.topRight == b.topRight && a.bottomRight == b.bottomRight
        && ReferenceEquals(a.sprite, b.sprite) && a.color == b.color && ReferenceEquals(a.material, b.material)
        && a.fillMethod == b.fillMethod && a.fillAmount == b.fillAmount && a.fillOrigin == b.fillOrigin && a.fillClockwise == b.fillClockwise
        && a.slice == b.slice && a.sliceScale == b.sliceScale && a.text == b.text && a.origin == b.origin
        && a.fontSize == b.fontSize && a.fontWeight == b.fontWeight && a.clipMin == b.clipMin && a.clipMax == b.clipMax;

    private static string Describe(in DrawCommand c) =>
        $"{c.kind} {c.sprite?.name}{c.text} {c.bottomLeft}-{c.topRight} {c.origin} {c.color} {c.fillAmount} {c.clipMin}-{c.clipMax}";

    /// <summary>
    /// Square, so keeping its aspect changes the quad in a wide row, and bordered, so slicing has
    /// something to show. One shared object, as Same compares sprites by reference.
    /// </summary>
    private static readonly Sprite Picture = new("picture", 32, 32) { border = new Vector4(4, 4, 4, 4) };
    private static readonly Material Glow = new("glow", "UIGlow");

    /// <summary>Each change (after what it needs made ready, a frame before), made between two frames.</summary>
    public static TheoryData<string> Changes => new(Cases.Keys);

    /// <summary>
    /// The first action sets up what makes the second visible: a fill amount means nothing until
    /// the type is Filled, and switching off a fader at alpha 1 would change no colour. A new case
    /// needs a change that alters the commands, since the test fails if the two lists are equal.
    /// </summary>
    private static readonly Dictionary<string, (Action<Page>? ready, Action<Page> change)> Cases = new()
    {
        ["colour"] = (null, p => p.rows[2].color = new Color(1, 0, 0, 1)),
        ["material"] = (null, p => p.rows[2].material = Glow),
        ["sprite"] = (null, p => p.rows[2].sprite = Picture),
        ["image type"] = (p => p.rows[2].sprite = Picture, p => p.rows[2].type = ImageType.Sliced),
        ["fill amount"] = (p => p.rows[2].type = ImageType.Filled, p => p.rows[2].fillAmount = 0.3f),
        ["fill method"] = (p => { p.rows[2].type = ImageType.Filled; p.rows[2].fillAmount = 0.3f; }, p => p.rows[2].fillMethod = FillMethod.Vertical),
        ["fill origin"] = (p => { p.rows[2].type = ImageType.Filled; p.rows[2].fillAmount = 0.3f; }, p => p.rows[2].fillOrigin = 1),
        ["fill direction"] = (p => { p.rows[2].type = ImageType.Filled; p.rows[2].fillMethod = FillMethod.Radial360; p.rows[2].fillAmount = 0.3f; }, p => p.rows[2].fillClockwise = false),
        ["aspect"] = (p => p.rows[2].sprite = Picture, p => p.rows[2].preserveAspect = true),
        ["slice scale"] = (p => { p.rows[2].sprite = Picture; p.rows[2].type = ImageType.Sliced; }, p => p.rows[2].pixelsPerUnitMultiplier = 2f),
        ["text"] = (null, p => p.labels[1].text = "a longer row label"),
        ["font size"] = (null, p => p.labels[1].fontSize = 30),
        ["weight"] = (null, p => p.labels[1].fontWeight = FontWeight.Bold),
        ["alignment"] = (null, p => p.labels[1].alignment = TextAnchor.MiddleCenter),
        ["line spacing"] = (p => p.labels[1].text = "two\nlines", p => p.labels[1].lineSpacing = 1.5f),
        ["vertical overflow"] = (p => p.labels[1].text = "one\ntwo\nthree\nfour\nfive", p => p.labels[1].verticalOverflow = VerticalWrapMode.Overflow),
        ["wrapping"] = (p => p.labels[1].text = "a label far too long to sit on one line of its row", p => p.labels[1].horizontalOverflow = HorizontalWrapMode.Overflow),
        ["hover tint"] = (null, p => p.button.OnPointerEnter(new PointerEventData())),
        ["graphic off"] = (null, p => p.rows[3].enabled = false),
        ["layout element removed"] = (null, p => SceneComponent.Destroy(p.rows[3].GetComponent<LayoutElement>()!)),
        ["fader alpha"] = (null, p => p.fader.alpha = 0.5f),
        ["fader off"] = (p => p.fader.alpha = 0.5f, p => p.fader.enabled = false),
        ["fader ignoring parents"] = (p => { p.viewport.gameObject.AddComponent<CanvasGroup>(); p.fader.alpha = 0.5f; }, p => p.viewport.GetComponent<CanvasGroup>()!.ignoreParentGroups = true),
        ["mask off"] = (null, p => p.mask.enabled = false),
        ["hidden"] = (null, p => p.rows[1].gameObject.SetActive(false)),
        ["shown"] = (p => p.rows[1].gameObject.SetActive(false), p => p.rows[1].gameObject.SetActive(true)),
        ["destroyed"] = (null, p => SceneComponent.Destroy(p.rows[1].gameObject)),
        ["added"] = (null, p => UiFixture.Image("Extra", p.rows[4].rectTransform, Vector2.Zero, new Vector2(20, 20), new Color(0, 0, 0, 1))),
        ["reordered"] = (null, p => p.rows[0].rectTransform.SetAsLastSibling()),
        ["moved to another parent"] = (null, p => p.labels[0].rectTransform.SetParent(p.side, false)),
        ["moved"] = (null, p => p.side.anchoredPosition += new Vector2(10, 5)),
        ["resized"] = (null, p => p.side.sizeDelta = new Vector2(200, 80)),
        ["anchors"] = (null, p => p.side.anchorMax = new Vector2(0.6f, 0.6f)),
        ["pivot"] = (null, p => p.side.pivot = new Vector2(0f, 0f)),
        ["scaled"] = (null, p => p.panel.localScale = new Vector3(0.5f, 0.5f, 1f)),
        ["laid out again"] = (null, p => p.rows[0].GetComponent<LayoutElement>()!.preferredHeight = 140),
        ["scrolled a little"] = (null, p => p.content.anchoredPosition += new Vector2(0, 7.25f)),
        ["scrolled a row into view"] = (null, p => p.content.anchoredPosition += new Vector2(0, 180)),
        ["scrolled far"] = (null, p => p.content.anchoredPosition += new Vector2(0, 650)),
        ["scrolled sideways"] = (null, p => p.content.anchoredPosition += new Vector2(33.3f, 0)),
        ["window resized"] = (null, p => p.f.host.Screen.ReportSize(1000, 700, false)),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_list_as_a_fresh_walk_gives_it(string change)
    {
        using var page = new Page();
        var (ready, make) = Cases[change];
        // This first frame gives the preparation a kept list to change, so it too is checked
        // against a fresh walk.
        page.Frame();
        ready?.Invoke(page);
        var before = page.Frame();
        make(page);
        var after = page.Frame();
        // Guards against a case that does nothing and would pass unnoticed. The count is compared
        // too, because Zip stops at the end of the shorter list.
        Assert.False(before.Count == after.Count && before.Zip(after).All(x => Same(x.First, x.Second)), $"the {change} changed the list");
        // And the frame after it, with nothing new, is the same again.
        var next = page.Frame();
        Assert.Equal(after.Count, next.Count);
    }

    [Fact]
    public void A_page_that_does_not_change_is_copied_whole_and_scrolling_copies_rows_that_stay_in_view()
    {
        using var page = new Page();
        // The first frame builds the list; the second finds nothing new and must copy it without
        // walking a single node, not even the root.
        page.Frame();
        page.Frame();
        Assert.Equal(0, page.f.ui.drawnNodes);
        page.content.anchoredPosition += new Vector2(0, 7.25f);
        page.Frame();
        // The content and its parents are walked; the rows that stay wholly inside the viewport, or
        // wholly outside it, are moved copies; the ones its edge crosses are walked.
        int walked = page.f.ui.drawnNodes;
        // The four are the canvas root, panel, viewport and content. Each of the viewport's two
        // edges can cross one row at most, an image with its label, which adds up to 2 * 2 and
        // gives 4 to 8.
        Assert.InRange(walked, 4, 4 + 2 * 2);
        Assert.True(page.f.ui.copiedNodes >= 4, $"rows copied: {page.f.ui.copiedNodes}");
    }

    [Fact]
    public void Hit_tests_that_skip_what_the_kept_list_found_clear_of_the_point_find_what_a_full_search_finds()
    {
        using var page = new Page();
        foreach (var row in page.rows) row.raycastTarget = true;
        var found = new List<RaycastResult>();
        var all = new List<RaycastResult>();
        // Tries a grid of 32 by 24 points, each at a pixel's centre, and wants the same objects in
        // the same order from both searches.
        void Compare(string when)
        {
            for (int x = 0; x < 800; x += 25)
                for (int y = 0; y < 600; y += 25)
                {
                    var point = new Vector2(x + 0.5f, y + 0.5f);
                    page.f.ui.RaycastAll(point, found);
                    page.f.ui.retainDrawList = false;
                    page.f.ui.RaycastAll(point, all);
                    // Must be switched back on before the next point, or both searches would be
                    // the full one.
                    page.f.ui.retainDrawList = true;
                    Assert.True(found.Select(r => r.gameObject).SequenceEqual(all.Select(r => r.gameObject)), $"{when}: hits at {point}");
                }
        }
        page.Frame();
        Compare("after a frame");
        // No frame runs between this move and the comparison, so the kept list still describes the
        // old places and the search must allow for that. The 95.5 units are more than one row's
        // height.
        page.content.anchoredPosition += new Vector2(0, 95.5f);
        Compare("scrolled since the last frame");
        page.Frame();
        Compare("after the scrolled frame");
        // Brings the button's left edge from 125 to 5, past the viewport's right edge at 50
        // (counted from the panel's centre), so some points now lie over both the button and the
        // column.
        page.side.anchoredPosition += new Vector2(-120, 40);
        page.rows[5].gameObject.SetActive(false);
        Compare("moved since the last frame");
        page.Frame();
        Compare("after the frame that moved them");
    }

    [Fact]
    public void A_list_written_by_someone_else_is_built_afresh()
    {
        using var page = new Page();
        var first = page.Frame();
        page.f.host.DrawList.Clear();
        // A single foreign quad stands where the page's commands were, so the UI has to notice
        // that the list is no longer the one it wrote and not copy from it.
        page.f.host.DrawList.Add(DrawKind.Quad);
        var again = page.Frame();
        Assert.Equal(first.Count, again.Count);
        // Page puts 20 nodes below the root; walking more than ten shows the list was rebuilt from
        // the tree.
        Assert.True(page.f.ui.drawnNodes > 10, $"walked {page.f.ui.drawnNodes}");
    }
}
