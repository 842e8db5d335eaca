using System.Numerics;

namespace Vantorel.Engine;

public enum DrawKind : byte
{
    Quad,
    Text,
    PushClip,
    PopClip,
}

public enum FillMethod : byte
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>The face a text is set in. Each weight has its own advance widths.</summary>
public enum FontWeight : byte
{
    Regular,
    Bold,
}

/// <summary>
/// One drawing order, in screen space (window pixels, origin bottom-left, y up).
/// Quad: the four corners (bottom-left, top-left, top-right, bottom-right), sprite (null: plain
/// white), colour, fill, nine-slice border and material. Text: one laid-out line, its box's
/// top-left corner at <see cref="origin"/>, with size, weight and colour.
/// PushClip: the rectangle (min, max) that clips everything until the matching PopClip.
/// </summary>
public struct DrawCommand
{
    public DrawKind kind;
    public Vector2 bottomLeft, topLeft, topRight, bottomRight;
    public Sprite? sprite;
    public Color color;
    public Material? material;
    public FillMethod fillMethod;
    public float fillAmount;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise;
    /// <summary>Nine-slice border in sprite pixels (left, bottom, right, top); zero for a plain stretch.</summary>
    public Vector4 slice;
    /// <summary>Screen pixels per sprite pixel for the slice borders.</summary>
    public float sliceScale;
    public string? text;
    /// <summary>Text: the top-left corner of the line box.</summary>
    public Vector2 origin;
    public float fontSize;
    public FontWeight fontWeight;
    /// <summary>Clip: the rectangle's min and max corners.</summary>
    public Vector2 clipMin, clipMax;
}

/// <summary>The ordered draw commands of one frame. Reused from frame to frame.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref items[index];

    public ReadOnlySpan<DrawCommand> Commands => items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop references so that destroyed sprites and strings can be collected.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        c.kind = kind;
        c.color = Color.white;
        return ref c;
    }
}

/// <summary>How text measures in the font the backend draws with; tests use a fixed-width fake.</summary>
public interface IFontMetrics
{
    /// <summary>The advance width of a run of text at a font size and weight, in the same units as the size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontWeight weight);

    /// <summary>The distance between two baselines at a font size (the same for every weight, so that mixed lines align).</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// Every character is <see cref="advance"/> × size wide, in bold <see cref="boldAdvance"/> × size;
/// lines are 1.2 × size apart.
/// </summary>
public sealed class FixedWidthFontMetrics(float advance = 0.5f, float boldAdvance = 0.55f) : IFontMetrics
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontWeight weight) =>
        text.Length * (weight == FontWeight.Bold ? boldAdvance : advance) * fontSize;

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
