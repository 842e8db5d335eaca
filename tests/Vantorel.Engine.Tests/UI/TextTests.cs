using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

public class TextTests
{
    // Fixed-width metrics: each character is fontSize / 2 wide, lines are 1.2 x fontSize apart.
    private static Text Label(UiFixture f, string text, Vector2 size, TextAnchor align = TextAnchor.UpperLeft)
    {
        var t = UiFixture.Rect("Label", f.root, Vector2.Zero, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = 20;
        t.alignment = align;
        return t;
    }

    /// <summary>
    /// At 10 per character, "hello world" needs 110 and breaks at the space, which is dropped. A
    /// word too long for a line starts on a new one and is cut after 10 characters, and its rest
    /// shares a line with what follows. Chinese text may break between any two of the characters
    /// here, so a width of 40 takes four.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 100f, new[] { "hello", "world foo" })]
    [InlineData("a verylongwordhere b", 100f, new[] { "a", "verylongwo", "rdhere b" })]
    [InlineData("line one\nline two", 1000f, new[] { "line one", "line two" })]
    [InlineData("电梯管理游戏", 40f, new[] { "电梯管理", "游戏" })]
    [InlineData("第1层 到 第10层", 60f, new[] { "第1层 到", "第10层" })]
    public void Lines_wrap_between_words_and_cjk_characters(string text, float width, string[] expected)
    {
        using var f = new UiFixture();
        var t = Label(f, text, new Vector2(width, 500));
        Assert.Equal(expected, t.lines);
        var cmds = f.Frame();
        Assert.Equal(expected, cmds.Select(c => c.text));
        Assert.All(cmds, c => Assert.Equal(DrawKind.Text, c.kind));
    }

    /// <summary>
    /// The label covers x 910 to 1010 and y 490 to 590, and the origin is the line's top left
    /// corner with y pointing up. Centred, x is 960 - 15 = 945, and right-aligned 1010 - 30 = 980.
    /// In the middle the top is 540 + 12 = 552, and at the bottom 490 + 24 = 514.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 910f, 590f)]
    [InlineData(TextAnchor.UpperCenter, 945f, 590f)]
    [InlineData(TextAnchor.MiddleRight, 980f, 552f)]
    [InlineData(TextAnchor.LowerCenter, 945f, 514f)]
    public void Alignment_places_the_line_box_inside_the_rectangle(TextAnchor align, float x, float top)
    {
        using var f = new UiFixture();
        Label(f, "abc", new Vector2(100, 100), align); // 30 wide, one 24-high line
        var c = Assert.Single(f.Frame());
        Assert.Equal(new Vector2(x, top), c.origin);
        Assert.Equal(20, c.fontSize);
    }

    [Fact]
    public void Overflow_modes_truncate_or_run_on_and_the_label_reports_its_preferred_size()
    {
        using var f = new UiFixture();
        var t = Label(f, "one two three four", new Vector2(50, 50));
        Assert.Equal(new[] { "one", "two" }, f.Frame().Select(c => c.text)); // two 24-high lines fit in 50
        // The rectangle stays 50 wide, so the words still take a line each. Only the limit on
        // height is lifted, and all four are drawn.
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, f.Frame().Count);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(new[] { "one two three four" }, f.Frame().Select(c => c.text));
        // Eighteen characters of 10, measured as a single line.
        Assert.Equal(180, t.preferredWidth);
        // Wrapping must be on again before the height is read, since the preferred height counts
        // the lines at the current width.
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        Assert.Equal(4 * 24, t.preferredHeight, 3);

        // Scaled canvases scale the drawn font size too.
        using var scaled = new UiFixture(960, 540);
        // At 960x540 the scaler halves the canvas, so a font size of 20 is drawn as 10.
        scaled.canvas.gameObject.AddComponent<CanvasScaler>();
        Label(scaled, "x", new Vector2(100, 100));
        Assert.Equal(10, Assert.Single(scaled.Frame()).fontSize, 4);
    }

    [Fact]
    public void A_bold_label_is_measured_with_the_bold_widths_and_its_lines_are_drawn_bold()
    {
        // Regular characters are 10 wide at size 20, bold ones 11: ten characters fill 100 in regular only.
        using var f = new UiFixture();
        var t = Label(f, "abcd efghi", new Vector2(100, 500), TextAnchor.UpperCenter);
        var regular = Assert.Single(f.Frame());
        Assert.Equal(FontWeight.Regular, regular.fontWeight);
        // The line fills the whole width of 100, so centring it leaves its start at the left edge.
        Assert.Equal(910f, regular.origin.X);
        Assert.Equal(100f, t.preferredWidth);

        t.fontWeight = FontWeight.Bold;
        var bold = f.Frame();
        // At 11 per character the text needs 110, which no longer fits, so the change of weight
        // must also redo the line breaks.
        Assert.Equal(new[] { "abcd", "efghi" }, bold.Select(c => c.text));
        Assert.All(bold, c => Assert.Equal(FontWeight.Bold, c.fontWeight));
        Assert.Equal(960f - 22f, bold[0].origin.X, 3); // centred by its bold width, 44
        // The preferred width is that of the unwrapped text, 10 * 11, although the label is now
        // drawn on two lines.
        Assert.Equal(110f, t.preferredWidth, 3);
        Assert.Equal(2 * 24f, t.preferredHeight, 3);

        t.fontWeight = FontWeight.Regular;
        Assert.Equal(new[] { "abcd efghi" }, f.Frame().Select(c => c.text));
    }
}
