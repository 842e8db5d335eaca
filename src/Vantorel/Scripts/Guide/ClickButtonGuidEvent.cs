using System.Numerics;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// A step that waits for a click on one button. Its hint is a hand on the button, which fades in or
/// flies in from afar (<see cref="isBornRandom"/>), and lives on the button (<see cref="isFollow"/>:
/// it moves and goes with it) or on the top canvas.
/// </summary>
public sealed class ClickButtonGuidEvent : GuidEvent
{
    public const float FlySeconds = 1f;
    public const float FlyScale = -1.5f;

    /// <summary>The button's own group fader, which holds the step's pass through the lock.</summary>
    public CanvasGroup group;
    public ClickHand? clickHand;
    public bool isClick;
    public Button button;
    public bool isFollow;
    public bool isRight;
    public bool isBornRandom;
    public PointerClickRelay? rightClickTrigger;
    private Tween fly;

    public ClickButtonGuidEvent(float maxTime, Action? overCall, Button button, bool isBornRandom, bool isFollow = true, bool isRight = false)
    {
        group = GuideManager.TargetGroup(button.gameObject);
        GuideManager.SetTarget(group, true);
        this.isBornRandom = isBornRandom;
        this.isFollow = isFollow;
        this.isRight = isRight;
        this.button = button;
        button.onClick.AddListener(OnClick);
        if (isRight)
        {
            rightClickTrigger = button.gameObject.AddComponent<PointerClickRelay>();
            rightClickTrigger.entries.Add(OnAnyClick);
        }
        StartListen(maxTime, overCall);
    }

    private void OnClick()
    {
        isClick = true;
        button.onClick.RemoveListener(OnClick);
    }

    private void OnAnyClick(PointerEventData _)
    {
        // A left click has already been taken by the button (it hears it first): the relay stays.
        if (isClick) return;
        isClick = true;
        var relay = rightClickTrigger;
        if (relay == null) return;
        relay.entries.Clear();
        SceneComponent.Destroy(relay);
        rightClickTrigger = null;
    }

    public override bool IsDidEvent() => isClick;

    public override void Guid()
    {
        var pre = GuideManager.instance?.clickHandPre;
        var top = GameManager.Instance.topCanva;
        if (pre == null || top == null || button.IsDestroyed) return;
        var target = button.GetComponent<RectTransform>();
        if (target == null) return;
        // On a card, the hand points at its picture, so that it hangs over neither the card's title
        // below the picture nor anything outside the card.
        if (button.GetComponent<UpgradAward>()?.image is { } picture) target = picture.rectTransform;
        // A hand on the top layer stays where it is put, so it is kept inside the window; one that
        // follows its target moves with it (a row the view is still gliding to), so it points at its middle.
        var at = isFollow ? ClickHand.WorldCentre(target)
            : ClickHand.Aim(ClickHand.WorldCentre(target), target.worldRect, top.GetComponent<RectTransform>()?.lossyScale.X ?? 1f);
        var hand = SceneComponent.Instantiate(pre, isFollow ? button.gameObject : top).GetComponent<ClickHand>();
        if (hand == null) return;
        clickHand = hand;
        var rt = hand.rectTransform;
        rt.sizeDelta = target.rect.size;
        rt.position = at;
        if (isRight) hand.SetRightHand();
        if (!isBornRandom)
        {
            hand.LoopClick(true);
            return;
        }
        var parent = rt.parent;
        rt.SetParent(top, worldPositionStays: true);
        rt.position = new Vector3(FlyScale * at.X, FlyScale * at.Y, at.Z);
        fly = rt.TweenPosition(at, FlySeconds).SetEase(Ease.OutQuad).SetUpdate(true).OnComplete(() =>
        {
            if (hand.IsDestroyed) return;
            if (parent != null && !parent.IsDestroyed) rt.SetParent(parent, worldPositionStays: true);
            hand.LoopClick(false);
        });
    }

    protected override void ReleaseTarget() => GuideManager.SetTarget(group, false);

    public override void GuidOver()
    {
        fly.Kill();
        if (clickHand != null && !clickHand.IsDestroyed) clickHand.Vanish();
    }
}
