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

/// <summary>
/// The ordered draw commands of one frame. Reused from frame to frame. The UI builds it retained:
/// last frame's commands stay in a second buffer, and the parts of the tree that did not change
/// are copied from there (see <c>UISystem.BuildDrawList</c>).
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];
    // The UI's retained build: last frame's commands, and each command's corners (or text origin)
    // before the scrolled content it belongs to was moved to its place, in both frames.
    private DrawCommand[] previous = new DrawCommand[256];
    private DrawGeometry[] local = new DrawGeometry[256];
    private DrawGeometry[] previousLocal = new DrawGeometry[256];
    private int previousCount;
    // How many commands the other buffer holds, and the buffer being written held before this
    // build, so that the references it no longer needs are dropped.
    private int otherCount;
    private int staleCount;

    /// <summary>Counts the clears from outside the retained build, so that the UI knows when someone else wrote the list.</summary>
    internal int clears;

    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref items[index];

    public ReadOnlySpan<DrawCommand> Commands => items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop references so that destroyed sprites and strings can be collected.
        Array.Clear(items, 0, Count);
        Count = 0;
        clears++;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == items.Length) Grow();
        ref var c = ref items[Count++];
        c = default;
        c.kind = kind;
        c.color = Color.white;
        return ref c;
    }

    private void Grow()
    {
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref local, items.Length);
    }

    /// <summary>Starts a retained build: this frame's list becomes the previous one, and the list is empty.</summary>
    internal void BeginRetained()
    {
        (items, previous) = (previous, items);
        (local, previousLocal) = (previousLocal, local);
        if (local.Length < items.Length) Array.Resize(ref local, items.Length);
        staleCount = otherCount;
        otherCount = Count;
        previousCount = Count;
        Count = 0;
    }

    /// <summary>Ends a retained build, dropping the references the buffer held beyond this frame's commands.</summary>
    internal void EndRetained()
    {
        if (staleCount > Count) Array.Clear(items, Count, staleCount - Count);
    }

    /// <summary>Appends commands of the previous list, with their local geometry.</summary>
    internal void CopyPrevious(int start, int count)
    {
        if (count <= 0) return;
        if (start < 0 || start + count > previousCount) throw new InvalidOperationException("A kept part of the draw list lies outside the last frame's list.");
        while (Count + count > items.Length) Grow();
        Array.Copy(previous, start, items, Count, count);
        Array.Copy(previousLocal, start, local, Count, count);
        Count += count;
    }

    /// <summary>The commands from <paramref name="from"/> on were just made relative to <paramref name="at"/>: keeps their local geometry and moves them there.</summary>
    internal void Localise(int from, Vector2 at)
    {
        if (local.Length < items.Length) Array.Resize(ref local, items.Length);
        bool move = at != Vector2.Zero;
        for (int i = from; i < Count; i++)
        {
            ref var c = ref items[i];
            ref var g = ref local[i];
            g.bottomLeft = c.bottomLeft;
            g.topLeft = c.topLeft;
            g.topRight = c.topRight;
            g.bottomRight = c.bottomRight;
            g.origin = c.origin;
            if (move) Move(ref c, g, at);
        }
    }

    /// <summary>Puts copied commands (from <paramref name="from"/> on) at <paramref name="at"/> plus their local geometry.</summary>
    internal void Place(int from, Vector2 at)
    {
        for (int i = from; i < Count; i++) Move(ref items[i], local[i], at);
    }

    private static void Move(ref DrawCommand c, in DrawGeometry g, Vector2 at)
    {
        if (c.kind == DrawKind.Quad)
        {
            c.bottomLeft = at + g.bottomLeft;
            c.topLeft = at + g.topLeft;
            c.topRight = at + g.topRight;
            c.bottomRight = at + g.bottomRight;
        }
        else if (c.kind == DrawKind.Text)
        {
            c.origin = at + g.origin;
        }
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
