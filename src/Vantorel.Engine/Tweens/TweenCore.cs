namespace Vantorel.Engine;

/// <summary>What the stepping loop reads of every tween, side by side in one array.</summary>
internal struct TweenCore
{
    public float elapsed; // time inside the loops, delay excluded
    public float delayLeft;
    public float duration;
    public float inverseDuration;
    public float fullDuration;
    public float from;
    public float to;
    public Action<float>? floatSetter; // beside the numbers it is fed, for the stepping loop
    public int loops;
    public Ease ease;
    public LoopType loopType;
    public TweenKind kind;
    public TweenFlags flags;
}
