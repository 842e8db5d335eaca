/*
 * Checks where layout groups and size fitters put and size their children, using numbers worked
 * out by hand. The line tests share one table of cases: Build makes a horizontal or a vertical
 * group from a case, and the vertical test turns the alignment to match. Layout has to run before
 * anything is measured, either through a host step or through Canvas.ForceUpdateCanvases.
 * Positions are then compared relative to the group's own world rectangle; as y goes up, distances
 * from the top are taken from yMax.
 */
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// A group with three children: main-axis padding 10 on both ends and spacing 10, cross-axis padding 5.
    /// Controlled children ask for 50 along the line and 40 across; uncontrolled ones are 30, 60 and 90 long and 40 across.
    /// The group is 400 long and 100 across.
    /// </summary>
    private static (RectTransform group, RectTransform[] children) Build(UiFixture f, bool vertical, bool reverse, bool control, bool expand, TextAnchor align)
    {
        var size = vertical ? new Vector2(100, 400) : new Vector2(400, 100);
        var panel = UiFixture.Rect("Group", f.root, Vector2.Zero, size);
        HorizontalOrVerticalLayoutGroup g = vertical ? panel.gameObject.AddComponent<VerticalLayoutGroup>() : panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = vertical ? new RectOffset(5, 5, 10, 10) : new RectOffset(10, 10, 5, 5);
        g.spacing = 10;
        g.reverseArrangement = reverse;
        g.childAlignment = align;
        // When off, children keep the size they were made with and the preferred sizes below do
        // not count; when on, it is the other way round.
        g.childControlWidth = g.childControlHeight = control;
        // Expansion is switched on only along the line, so the size across stays 40 in every case.
        g.childForceExpandWidth = vertical ? false : expand;
        g.childForceExpandHeight = vertical ? expand : false;
        var kids = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            // Own lengths 30, 60 and 90 all differ from the preferred 50, so a result shows which
            // of the two sizes was used.
            float own = 30 * (i + 1);
            kids[i] = UiFixture.Rect("Child" + i, panel, Vector2.Zero, vertical ? new Vector2(40, own) : new Vector2(own, 40));
            var le = kids[i].gameObject.AddComponent<LayoutElement>();
            le.preferredWidth = vertical ? 40 : 50;
            le.preferredHeight = vertical ? 50 : 40;
        }
        return (panel, kids);
    }

    /// <summary>
    /// Inside the padding there are 380 along the line and 90 across. Packed children take 3 × 50 +
    /// 2 × 10 = 170, leaving 210: centring starts at 10 + 105 = 115, the far end at 220. Expanded
    /// children get (380 − 20) / 3 = 120 each. Own sizes take 200, so each expanded slot grows by
    /// 180 / 3 = 60 to 90, 120 and 150, and a centred child sits 30 into its slot: 40, 140, 270.
    /// Reversing places the last child first, but starts stay listed by child index.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, TextAnchor, float[], float[], float> Lines => new()
    {
        // name, reverse, control, expand, alignment, starts along the line, lengths, start across (size across is 40 throughout)
        { "packed", false, true, false, TextAnchor.UpperLeft, [10, 70, 130], [50, 50, 50], 5 },
        { "packed reversed", true, true, false, TextAnchor.UpperLeft, [130, 70, 10], [50, 50, 50], 5 },
        { "expanded", false, true, true, TextAnchor.UpperLeft, [10, 140, 270], [120, 120, 120], 5 },
        { "expanded reversed", true, true, true, TextAnchor.UpperLeft, [270, 140, 10], [120, 120, 120], 5 },
        { "centred", false, true, false, TextAnchor.MiddleCenter, [115, 175, 235], [50, 50, 50], 30 },
        { "far end", false, true, false, TextAnchor.LowerRight, [220, 280, 340], [50, 50, 50], 55 },
        { "own sizes", false, false, false, TextAnchor.UpperLeft, [10, 50, 120], [30, 60, 90], 5 },
        { "own sizes reversed", true, false, false, TextAnchor.UpperLeft, [180, 110, 10], [30, 60, 90], 5 },
        { "own sizes in expanded slots", false, false, true, TextAnchor.UpperCenter, [40, 140, 270], [30, 60, 90], 5 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Horizontal_groups_place_and_size_their_children(string name, bool reverse, bool control, bool expand, TextAnchor align, float[] starts, float[] lengths, float across)
    {
        using var f = new UiFixture();
        var (group, kids) = Build(f, vertical: false, reverse, control, expand, align);
        f.host.Step();
        var g = group.worldRect;
        for (int i = 0; i < 3; i++)
        {
            var r = kids[i].worldRect;
            Assert.True(MathF.Abs(starts[i] - (r.xMin - g.xMin)) < 0.01f, $"{name}: child {i} starts at {r.xMin - g.xMin}");
            Assert.Equal(lengths[i], r.width, 2);
            // Across a horizontal group is measured down from the top: the slack is 90 − 40 = 50,
            // so centred children start at 5 + 25 = 30 and far ones at 55.
            Assert.Equal(across, g.yMax - r.yMax, 2);
            Assert.Equal(40, r.height, 2);
        }
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void Vertical_groups_place_and_size_their_children_from_the_top(string name, bool reverse, bool control, bool expand, TextAnchor align, float[] starts, float[] lengths, float across)
    {
        using var f = new UiFixture();
        // The same cases turned by a quarter: along the line is down from the top, across is from the left.
        var turned = align switch
        {
            TextAnchor.MiddleCenter => TextAnchor.MiddleCenter,
            TextAnchor.LowerRight => TextAnchor.LowerRight,
            TextAnchor.UpperCenter => TextAnchor.MiddleLeft,
            _ => TextAnchor.UpperLeft,
        };
        var (group, kids) = Build(f, vertical: true, reverse, control, expand, turned);
        // Lays out at once without stepping the host, so the rectangles can be read straight
        // after.
        Canvas.ForceUpdateCanvases();
        var g = group.worldRect;
        for (int i = 0; i < 3; i++)
        {
            var r = kids[i].worldRect;
            Assert.True(MathF.Abs(starts[i] - (g.yMax - r.yMax)) < 0.01f, $"{name}: child {i} starts at {g.yMax - r.yMax}");
            Assert.Equal(lengths[i], r.height, 2);
            Assert.Equal(across, r.xMin - g.xMin, 2);
            Assert.Equal(40, r.width, 2);
        }
    }

    /// <summary>
    /// Two columns start at 0 and 110, and rows at 0, 60 and 120. Reversed, the cells are filled
    /// from the last child: child 4 takes (0, 0), child 3 (110, 0), and child 0 is left alone in
    /// the last row at (0, 120).
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0f, 110f, 0f, 110f, 0f }, new[] { 0f, 0f, 60f, 60f, 120f })]
    [InlineData(true, new[] { 0f, 110f, 0f, 110f, 0f }, new[] { 120f, 60f, 60f, 0f, 0f })]
    public void Grids_fill_rows_of_cells_and_reverse(bool reverse, float[] xs, float[] ys)
    {
        using var f = new UiFixture();
        var panel = RectTransform.Create("Grid", f.root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(300, 300), Vector2.Zero, new Vector2(0, 1));
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.reverseArrangement = reverse;
        // The children's own 7 × 7 must give way to the cell size.
        var kids = Enumerable.Range(0, 5).Select(i => UiFixture.Rect("Cell" + i, panel, Vector2.Zero, new Vector2(7, 7))).ToArray();
        var fitter = panel.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        fitter.horizontalFit = FitMode.PreferredSize;
        Canvas.ForceUpdateCanvases();

        // The fitter shrinks the 300 × 300 panel to its cells: 2 × 100 + 10 wide and 3 × 50 + 2 ×
        // 10 high.
        Assert.Equal(new Vector2(210, 170), panel.rect.size);
        var g = panel.worldRect;
        for (int i = 0; i < 5; i++)
        {
            var r = kids[i].worldRect;
            Assert.Equal(new Vector2(100, 50), r.size);
            Assert.Equal(xs[i], r.xMin - g.xMin, 2);
            Assert.Equal(ys[i], g.yMax - r.yMax, 2);
        }
    }

    [Fact]
    public void Fitters_size_content_to_its_group_and_labels_to_their_text_and_inactive_or_ignored_children_take_no_room()
    {
        using var f = new UiFixture();
        var content = RectTransform.Create("Content", f.root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), Vector2.Zero, new Vector2(0.5f, 1));
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandHeight = false;
        column.spacing = 10;
        column.padding = new RectOffset(0, 0, 20, 20);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++)
        {
            var row = UiFixture.Rect("Row" + i, content, Vector2.Zero, new Vector2(10, 10));
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        }
        // Its 500 would stand out in the total if an inactive child were counted.
        var hidden = UiFixture.Rect("Hidden", content, Vector2.Zero, new Vector2(10, 10));
        hidden.gameObject.AddComponent<LayoutElement>().preferredHeight = 500;
        hidden.gameObject.SetActive(false);
        // Its position must come through untouched, which is checked after the layout.
        var floating = UiFixture.Rect("Floating", content, new Vector2(3, 4), new Vector2(10, 10));
        floating.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;

        // A label row whose height follows its wrapped text at the width the column gives it.
        var labelRow = UiFixture.Rect("Label", content, Vector2.Zero, new Vector2(10, 10));
        var label = labelRow.gameObject.AddComponent<Text>();
        label.fontSize = 20;
        label.text = new string('x', 400); // 4000 wide at 1920: three lines of 24
        f.host.Step();

        // The height depends on the width, so the width has to be settled first: at its original
        // width of 10 the text would wrap into far more than three lines.
        Assert.Equal(1920, labelRow.rect.width, 2);
        Assert.Equal(72, labelRow.rect.height, 2);
        // Top padding, four rows, four gaps, the label and bottom padding make 352. Five children
        // take part, so the hidden and the floating one add no gap either.
        Assert.Equal(20 + 4 * 50 + 4 * 10 + 72 + 20, content.rect.height, 2);
        Assert.Equal(new Vector2(3, 4), floating.anchoredPosition);

        // In no group, so the fitter alone sizes it: five characters of 10 give 50, and one line
        // gives 24.
        var badge = UiFixture.Rect("Badge", f.root, Vector2.Zero, new Vector2(1, 1));
        var badgeText = badge.gameObject.AddComponent<Text>();
        badgeText.fontSize = 20;
        badgeText.text = "12/30";
        var fit = badge.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = FitMode.PreferredSize;
        fit.verticalFit = FitMode.PreferredSize;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(50, 24), badge.rect.size);
    }
}
