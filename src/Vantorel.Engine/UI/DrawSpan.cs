using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// What a rectangle's subtree added to the last draw list, so that a frame in which nothing in it
/// changed copies it instead of walking it: where its commands are (from the start of its parent's
/// part), the stamp of the parent's part it was placed in, and what it was drawn with (its frame
/// relative to the scrolled content it moves with, that content's origin, the alpha and the clip).
/// A change to anything the subtree draws marks it and every rectangle above it for the next frame.
/// </summary>
internal struct DrawSpan
{
    /// <summary>The UI system's draw number in which this rectangle (or one below it) last changed where or whether something is drawn.</summary>
    public int markedIn;
    /// <summary>The draw number in which only the look of something here or below changed (a colour, a fill): nothing moved, so a subtree the clip hides stays hidden.</summary>
    public int lookedIn;
    /// <summary>The stamp of the parent's part this subtree was last placed in (0: never).</summary>
    public int placedIn;
    /// <summary>The stamp of this rectangle's own part, which its children's <see cref="placedIn"/> name.</summary>
    public int stamp;
    /// <summary>The first command, counted from the start of the parent's part (from the list's start for a root), and how many.</summary>
    public int start, count;

    public RectFrame frame;
    /// <summary>The origin of the scrolled content the subtree moves with (zero outside one).</summary>
    public Vector2 at;
    public float alpha;
    public Rect clip;
    public bool clipped;
    public bool underContent;
    /// <summary>The subtree pushes a clip of its own (its commands cannot simply be moved).</summary>
    public bool hasClips;
    /// <summary>The union of the subtree's enabled graphics' rectangles (faded ones too), relative to <see cref="at"/>.</summary>
    public Rect bounds;
    public bool hasBounds;
}
