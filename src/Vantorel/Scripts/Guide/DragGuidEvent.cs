using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// A step that waits for one item to be dragged onto one target. Its hint is a hand on the top canvas
/// that acts the drag out, from the item to the target, again and again.
/// </summary>
public sealed class DragGuidEvent : GuidEvent
{
    /// <summary>The dragged item's group fader and the target's, which hold the step's passes through the lock.</summary>
    public CanvasGroup group;
    public CanvasGroup group2;
    public ClickHand? clickHand;
    public bool isDrag;
    public GameObject begin;
    public GameObject end;
    public Draggable draggable;

    public DragGuidEvent(float maxTime, Action? overCall, Draggable draggable, GameObject begin, GameObject end)
    {
        group = GuideManager.TargetGroup(draggable.gameObject);
        group2 = GuideManager.TargetGroup(end);
        GuideManager.SetTarget(group, true);
        GuideManager.SetTarget(group2, true);
        this.begin = begin;
        this.end = end;
        this.draggable = draggable;
        draggable.dragToTargetEvent += DragToTarget;
        StartListen(maxTime, overCall);
    }

    /// <summary>A drop counts only on <see cref="end"/>'s own rectangle; any other target leaves the step waiting.</summary>
    public void DragToTarget(RectTransform target)
    {
        if (end.IsDestroyed || target != end.GetComponent<RectTransform>()) return;
        isDrag = true;
        draggable.dragToTargetEvent -= DragToTarget;
    }

    public override bool IsDidEvent() => isDrag;

    public override void Guid()
    {
        var pre = GuideManager.instance?.clickHandPre;
        var top = GameManager.Instance.topCanva;
        if (pre == null || top == null || begin.IsDestroyed || end.IsDestroyed) return;
        var from = begin.GetComponent<RectTransform>();
        if (from == null) return;
        var hand = SceneComponent.Instantiate(pre, top).GetComponent<ClickHand>();
        if (hand == null) return;
        clickHand = hand;
        hand.rectTransform.sizeDelta = from.rect.size;
        hand.rectTransform.position = ClickHand.SeenCentre(from);
        hand.LoopDrag(begin, end);
    }

    protected override void ReleaseTarget()
    {
        GuideManager.SetTarget(group, false);
        GuideManager.SetTarget(group2, false);
    }

    public override void GuidOver()
    {
        if (clickHand != null && !clickHand.IsDestroyed) clickHand.Vanish();
    }
}
