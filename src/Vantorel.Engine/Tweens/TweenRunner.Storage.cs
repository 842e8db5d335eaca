/*
 * Keeps each tween as a slot, one index into parallel arrays, so that ended tweens' storage is
 * reused. Allocate takes a slot from the free list, or else the next unused one, and lists it for
 * stepping; Free raises its version, which turns old handles stale, and puts it back on the free
 * list. Slots allocated during a stepping pass wait in pending and join order when the pass ends.
 * A slot must be out of the stepping order before it is freed.
 */
using System.Numerics;

namespace Vantorel.Engine;

// Storage: the slot arrays, their free list and stepping order, and the pools of what few tweens have.
public sealed partial class TweenRunner
{
    private const int StartCapacity = 64;

    internal TweenCore[] cores = new TweenCore[StartCapacity];
    internal int[] versions = new int[StartCapacity];
    internal TweenExtras?[] extras = new TweenExtras?[StartCapacity];
    private Func<float>?[] floatGetters = new Func<float>?[StartCapacity];
    /// <summary>
    /// Typed delegates, cast back by the slot's kind in Apply and Begin, so kind and delegate type
    /// must agree.
    /// </summary>
    private Delegate?[] setters = new Delegate?[StartCapacity];
    private Delegate?[] getters = new Delegate?[StartCapacity];
    private Vector4[] from4 = new Vector4[StartCapacity];
    private Vector4[] to4 = new Vector4[StartCapacity];
    private int capacity = StartCapacity;
    private int used;

    private int[] free = new int[StartCapacity];
    private int freeCount;
    private int[] order = new int[StartCapacity];
    private int orderCount;
    private int[] pending = new int[16];
    private int pendingCount;
    private bool stepping;

    private readonly Stack<TweenExtras> extrasPool = new();
    private readonly Stack<SequenceData> sequencePool = new();

    internal TweenExtras More(int s) => extras[s] ??= extrasPool.Count > 0 ? extrasPool.Pop() : new TweenExtras();

    private int Allocate(TweenKind kind, float duration)
    {
        int s;
        if (freeCount > 0) s = free[--freeCount];
        else
        {
            if (used == capacity) Grow();
            s = used++;
        }
        ref var c = ref cores[s];
        c = default;
        c.kind = kind;
        c.ease = Tween.DefaultEase;
        c.loops = 1;
        c.flags = TweenFlags.Active | TweenFlags.Listed;
        // MathF.Max passes NaN through, hence the separate test; -2 becomes 0.
        c.duration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
        Refresh(ref c);
        // The pass compacts order in place and then sets orderCount itself, so a slot appended
        // here meanwhile would be lost.
        if (stepping)
        {
            if (pendingCount == pending.Length) Array.Resize(ref pending, pending.Length * 2);
            pending[pendingCount++] = s;
        }
        else
        {
            if (orderCount == order.Length) Array.Resize(ref order, order.Length * 2);
            order[orderCount++] = s;
        }
        return s;
    }

    /// <summary>
    /// Doubles the arrays indexed by slot together, and free with them; a ref into cores taken
    /// earlier keeps pointing at the old array.
    /// </summary>
    private void Grow()
    {
        int n = capacity * 2;
        Array.Resize(ref cores, n);
        Array.Resize(ref versions, n);
        Array.Resize(ref extras, n);
        Array.Resize(ref floatGetters, n);
        Array.Resize(ref setters, n);
        Array.Resize(ref getters, n);
        Array.Resize(ref from4, n);
        Array.Resize(ref to4, n);
        Array.Resize(ref free, n);
        capacity = n;
    }

    /// <summary>Gives a slot back: its handles turn stale, its delegates and extras are let go.</summary>
    private void Free(int s)
    {
        versions[s]++;
        cores[s].flags = 0;
        cores[s].floatSetter = null;
        floatGetters[s] = null;
        setters[s] = null;
        getters[s] = null;
        var m = extras[s];
        if (m != null)
        {
            extras[s] = null;
            var seq = m.sequence;
            if (seq != null)
            {
                // Children already ended with the sequence; those still listed are freed by the pass that meets them.
                foreach (var (_, child, version) in seq.entries)
                {
                    // A different version means the child's slot was recycled and may now hold
                    // another tween.
                    if (versions[child] != version) continue;
                    cores[child].flags &= ~TweenFlags.InSequence;
                    // Freeing a listed child here would let the pass free it again, putting one
                    // slot on the free list twice.
                    if ((cores[child].flags & TweenFlags.Listed) == 0) Free(child);
                }
                seq.Clear();
                sequencePool.Push(seq);
            }
            m.Clear();
            extrasPool.Push(m);
        }
        free[freeCount++] = s;
    }
}
