using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// A text label, measured through the UI system's <see cref="IFontMetrics"/>. Each line becomes one
/// draw command whose origin is the top-left corner of its line box. The line layout is cached and
/// redone only when the text, the size, the weight or the wrapping width changes.
/// </summary>
public sealed class Text : Graphic
{
    private string textValue = "";
    private readonly TextLayout layout = new();
    private readonly TextLayout unwrapped = new();

    private float fontSizeValue = 24f;
    private FontWeight fontWeightValue = FontWeight.Regular;
    private HorizontalWrapMode horizontalOverflowValue = HorizontalWrapMode.Wrap;
    private float lineSpacingValue = 1f;

    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private VerticalWrapMode verticalOverflowValue = VerticalWrapMode.Truncate;

    public TextAnchor alignment
    {
        get => alignmentValue;
        set { if (alignmentValue != value) { alignmentValue = value; SetDrawDirty(); } }
    }

    public VerticalWrapMode verticalOverflow
    {
        get => verticalOverflowValue;
        set { if (verticalOverflowValue != value) { verticalOverflowValue = value; SetDrawDirty(); } }
    }

    public Text() => raycastTarget = false;

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, textValue) || string.Equals(value, textValue, StringComparison.Ordinal)) return;
            textValue = value;
            SetLayoutInputsDirty();
        }
    }

    public float fontSize
    {
        get => fontSizeValue;
        set { if (fontSizeValue != value) { fontSizeValue = value; SetLayoutInputsDirty(); } }
    }

    /// <summary>Regular or bold; bold is measured with the bold face's own widths.</summary>
    public FontWeight fontWeight
    {
        get => fontWeightValue;
        set { if (fontWeightValue != value) { fontWeightValue = value; SetLayoutInputsDirty(); } }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontalOverflowValue;
        set { if (horizontalOverflowValue != value) { horizontalOverflowValue = value; SetLayoutInputsDirty(); } }
    }

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float lineSpacing
    {
        get => lineSpacingValue;
        set { if (lineSpacingValue != value) { lineSpacingValue = value; SetLayoutInputsDirty(); } }
    }

    private IFontMetrics Metrics => UISystem.For(Host).fontMetrics;

    public float lineHeight => Metrics.LineHeight(fontSize) * lineSpacing;

    /// <summary>The lines as laid out for the current rectangle (wrapped when wrapping is on).</summary>
    public IReadOnlyList<string> lines
    {
        get
        {
            LayOut(rectTransform.rect.width);
            return layout.lines;
        }
    }

    private void LayOut(float width) =>
        layout.Update(textValue, fontSize, fontWeight, horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, width) : -1f, Metrics);

    internal override void Emit(DrawList list, in RectFrame frame, float alpha)
    {
        if (textValue.Length == 0) return;
        var c = DrawColor(alpha);
        if (c.a <= 0f || frame.scale.X == 0f || frame.scale.Y == 0f) return;
        LayOut(frame.size.X);
        float lh = lineHeight;
        int count = layout.lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate && lh > 0f)
            count = Math.Min(count, (int)MathF.Floor(frame.size.Y / lh + 1e-4f));
        if (count <= 0) return;
        var min = frame.LocalMin;
        var size = frame.size;
        float block = count * lh;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row == 0 ? min.Y + size.Y : row == 1 ? min.Y + size.Y * 0.5f + block * 0.5f : min.Y + block;
        float drawnSize = fontSize * MathF.Abs(frame.scale.Y);
        for (int i = 0; i < count; i++)
        {
            var line = layout.lines[i];
            if (line.Length == 0) continue;
            float w = layout.widths[i];
            float x = col == 0 ? min.X : col == 1 ? min.X + (size.X - w) * 0.5f : min.X + size.X - w;
            ref var cmd = ref list.Add(DrawKind.Text);
            cmd.text = line;
            cmd.origin = frame.ToWorld(new Vector2(x, top - i * lh));
            cmd.fontSize = drawnSize;
            cmd.fontWeight = fontWeight;
            cmd.color = c;
            cmd.material = customMaterial;
        }
    }

    public override float minWidth => 0f;

    /// <summary>The widest line when nothing wraps.</summary>
    public override float preferredWidth
    {
        get
        {
            unwrapped.Update(textValue, fontSize, fontWeight, -1f, Metrics);
            return unwrapped.maxWidth;
        }
    }

    public override float minHeight => 0f;

    /// <summary>The height of all lines at the current width.</summary>
    public override float preferredHeight
    {
        get
        {
            if (textValue.Length == 0) return 0f;
            LayOut(rectTransform.rect.width);
            return layout.lines.Count * lineHeight;
        }
    }
}
