using System.Numerics;

namespace Vantorel.Engine.UI;

// The draw list: every drawn canvas, bottom first, rebuilt after layout from what changed.
public sealed partial class UISystem
{
    // Marks made since the last build carry this number; a build ends it.
    private int drawEpoch = 1;
    // Each part of the list a build assembles gets a stamp of its own; the roots share one per build.
    private int drawStamp;
    private int rootStamp;
    // What the list looked like when this system last built it, to notice anyone else writing it.
    private int clearsSeen = -1;
    private int builtCount = -1;
    private bool drawAll = true;

    // The walk in progress.
    private DrawList walkList = null!;
    private bool walkReuse;
    private bool walkRecord;

    /// <summary>
    /// Whether a frame copies the parts of the last draw list whose subtrees did not change, and hit
    /// tests skip the unchanged subtrees whose graphics that list found clear of the point (on by
    /// default). Off, both walk the whole tree; the results are the same either way.
    /// </summary>
    public bool retainDrawList = true;

    /// <summary>Parts of the list the last build walked, and parts it copied whole from the frame before.</summary>
    public int drawnNodes { get; private set; }
    public int copiedNodes { get; private set; }

    internal int DrawEpoch => drawEpoch;

    /// <summary>The next build walks the whole tree (the text metrics changed, say).</summary>
    public void InvalidateAllDrawing() => drawAll = true;

    /// <summary>
    /// Replaces the host's draw list with the UI of this frame, bottom canvas first. A subtree in
    /// which nothing changed since the last frame (no mark, the same frame, alpha and clip) is copied
    /// from the last list; one that only moved with the scrolled content it is in is copied and moved
    /// (each command is kept relative to that content, so it lands exactly where a fresh one would),
    /// as long as the clip cuts none of its graphics differently than before.
    /// </summary>
    public void BuildDrawList()
    {
        var list = host.DrawList;
        bool reuse = retainDrawList && !drawAll && list.clears == clearsSeen && list.Count == builtCount;
        list.BeginRetained();
        Walk(list, reuse, record: true);
        list.EndRetained();
        clearsSeen = list.clears;
        builtCount = list.Count;
        drawAll = false;
        drawEpoch++;
    }

    /// <summary>
    /// Writes the whole draw list of the current state afresh into <paramref name="into"/>, copying
    /// nothing and leaving what the host's list keeps untouched: what the retained list must equal.
    /// </summary>
    public void RebuildDrawList(DrawList into)
    {
        if (ReferenceEquals(into, host.DrawList)) throw new ArgumentException("Rebuild into a list of your own: the host's list is the retained one.", nameof(into));
        into.Clear();
        Walk(into, reuse: false, record: false);
    }

    private void Walk(DrawList list, bool reuse, bool record)
    {
        walkList = list;
        walkReuse = reuse;
        walkRecord = record;
        if (record) drawnNodes = copiedNodes = 0;
        SortCanvases();
        int stamp = record ? ++drawStamp : 0;
        int last = reuse ? rootStamp : 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsDrawnRoot(c)) continue;
            DrawNode(c.rectTransform, c.RootFrame(), Vector2.Zero, 1f, default, false, false, 0, last, 0, stamp, out _);
        }
        if (record) rootStamp = stamp;
        walkList = null!;
    }

    /// <summary>What a subtree's part holds, for its parent's record.</summary>
    private struct PartSummary
    {
        public Rect bounds;
        public bool hasBounds;
        public bool hasClips;
    }

    /// <summary>
    /// Adds a subtree's commands: an object's graphic, then its children. <paramref name="frame"/> is
    /// relative to <paramref name="at"/>, the origin of the scrolled content (a masked object's child)
    /// the subtree moves with, or zero outside one. <paramref name="lastStart"/> and
    /// <paramref name="lastStamp"/> say where the parent's part was in the last list (stamp 0: it was
    /// not there); <paramref name="start"/> and <paramref name="stamp"/> where it is now.
    /// </summary>
    private void DrawNode(RectTransform rt, in RectFrame frame, Vector2 at, float alpha, Rect clip, bool clipped, bool underContent,
        int lastStart, int lastStamp, int start, int stamp, out PartSummary summary)
    {
        var list = walkList;
        ref var span = ref rt.drawSpan;
        bool wasThere = lastStamp != 0 && span.placedIn == lastStamp;
        if (wasThere && span.markedIn != drawEpoch && (span.lookedIn != drawEpoch || Hidden(span, at, clip, clipped))
            && CanCopy(span, frame, at, alpha, clip, clipped, underContent))
        {
            int to = list.Count;
            list.CopyPrevious(lastStart + span.start, span.count);
            if (underContent && at != Vector2.Zero) list.Place(to, at);
            span.start = to - start;
            span.placedIn = stamp;
            span.at = at;
            span.clip = clip;
            summary = new PartSummary { bounds = span.bounds, hasBounds = span.hasBounds, hasClips = span.hasClips };
            if (walkRecord) copiedNodes++;
            return;
        }

        if (walkRecord) drawnNodes++;
        int first = list.Count;
        int own = walkRecord ? ++drawStamp : 0;
        int childLastStart = wasThere ? lastStart + span.start : 0;
        int childLastStamp = wasThere ? span.stamp : 0;
        float alphaIn = alpha;
        var clipIn = clip;
        bool clippedIn = clipped;
        summary = default;

        var g = rt.group;
        if (g != null && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        var graphic = rt.graphic;
        if (graphic != null && graphic.enabled)
        {
            var local = frame.WorldRect;
            Grow(ref summary, local);
            // A graphic wholly outside the clip is not emitted; its children may still reach into it.
            if (alpha > 0f && (!clipped || Moved(local, at).Overlaps(clip)))
            {
                int from = list.Count;
                graphic.Emit(list, frame, alpha);
                list.Localise(from, at);
            }
        }

        var children = rt.UIChildren;
        if (children.Count > 0)
        {
            bool pushed = false;
            if (rt.mask is { } m && m.enabled)
            {
                var r = Moved(frame.WorldRect, at);
                clip = clipped ? Rect.Intersect(clip, r) : r;
                clipped = true;
                pushed = true;
                summary.hasClips = true;
                ref var push = ref list.Add(DrawKind.PushClip);
                push.clipMin = clip.min;
                push.clipMax = clip.max;
            }
            // The children of the outermost mask are what scrolls in it: their subtrees are kept
            // relative to their own origin, so that scrolling moves their commands without redoing them.
            bool content = pushed && !underContent;
            for (int i = 0; i < children.Count; i++)
            {
                var crt = children[i];
                if (!RectTransform.Visible(crt)) continue;
                var cf = frame.Child(crt);
                var cat = at;
                if (content)
                {
                    cat = cf.origin;
                    cf.origin = Vector2.Zero;
                }
                DrawNode(crt, cf, cat, alpha, clip, clipped, underContent || content, childLastStart, childLastStamp, first, own, out var part);
                summary.hasClips |= part.hasClips;
                // Scrolled content's bounds are relative to its own origin (and this object's
                // origin is the window's, outside any content).
                if (part.hasBounds) Grow(ref summary, content ? Moved(part.bounds, cat) : part.bounds);
            }
            if (pushed) list.Add(DrawKind.PopClip);
        }

        if (!walkRecord) return;
        span.frame = frame;
        span.at = at;
        span.alpha = alphaIn;
        span.clip = clipIn;
        span.clipped = clippedIn;
        span.underContent = underContent;
        span.start = first - start;
        span.count = list.Count - first;
        span.placedIn = stamp;
        span.stamp = own;
        span.hasClips = summary.hasClips;
        span.bounds = summary.bounds;
        span.hasBounds = summary.hasBounds;
    }

    /// <summary>
    /// Whether the subtree's last commands are what drawing it now would give: drawn in the same
    /// frame, alpha and clip; or, moved with its content, when it pushes no clip of its own and the
    /// clip cuts none of its graphics differently than before. Along each axis the graphics either
    /// did not move against the clip, or all lie clear inside it (or all clear outside it) both then
    /// and now.
    /// </summary>
    private static bool CanCopy(in DrawSpan span, in RectFrame frame, Vector2 at, float alpha, Rect clip, bool clipped, bool underContent)
    {
        if (span.alpha != alpha || span.clipped != clipped || span.underContent != underContent || !SameFrame(span.frame, frame)) return false;
        if (span.at == at && (!clipped || span.clip == clip)) return true;
        if (span.hasClips) return false;
        if (!clipped || !span.hasBounds) return true;
        var then = Moved(span.bounds, span.at);
        var now = Moved(span.bounds, at);
        var was = span.clip;
        if (Outside(then.xMin, then.xMax, was.xMin, was.xMax) && Outside(now.xMin, now.xMax, clip.xMin, clip.xMax)) return true;
        if (Outside(then.yMin, then.yMax, was.yMin, was.yMax) && Outside(now.yMin, now.yMax, clip.yMin, clip.yMax)) return true;
        bool x = (span.at.X == at.X && was.x == clip.x && was.width == clip.width)
            || (Inside(then.xMin, then.xMax, was.xMin, was.xMax) && Inside(now.xMin, now.xMax, clip.xMin, clip.xMax));
        bool y = (span.at.Y == at.Y && was.y == clip.y && was.height == clip.height)
            || (Inside(then.yMin, then.yMax, was.yMin, was.yMax) && Inside(now.yMin, now.yMax, clip.yMin, clip.yMax));
        return x && y;
    }

    /// <summary>Whether the clip hides every graphic of the subtree now, whatever they look like.</summary>
    private static bool Hidden(in DrawSpan span, Vector2 at, Rect clip, bool clipped)
    {
        if (!span.hasBounds) return true;
        if (!clipped) return false;
        var now = Moved(span.bounds, at);
        return Outside(now.xMin, now.xMax, clip.xMin, clip.xMax) || Outside(now.yMin, now.yMax, clip.yMin, clip.yMax);
    }

    // Keeps the inside and outside tests clear of the rounding between a graphic's rectangle and
    // the bounds holding it.
    private const float BoundsMargin = 0.05f;

    private static bool Inside(float min, float max, float clipMin, float clipMax) => min > clipMin + BoundsMargin && max < clipMax - BoundsMargin;

    private static bool Outside(float min, float max, float clipMin, float clipMax) => max < clipMin - BoundsMargin || min > clipMax + BoundsMargin;

    private static Rect Moved(Rect r, Vector2 at) => at == Vector2.Zero ? r : Rect.MinMax(r.min + at, r.max + at);

    private static void Grow(ref PartSummary s, Rect r)
    {
        if (!s.hasBounds)
        {
            s.bounds = r;
            s.hasBounds = true;
            return;
        }
        s.bounds = Rect.MinMax(Vector2.Min(s.bounds.min, r.min), Vector2.Max(s.bounds.max, r.max));
    }
}
