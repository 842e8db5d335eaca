using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// A drawer: a handle that grows and brightens under the pointer, and a menu panel that slides open
/// and closed by its pivot's x (1 open, 0 closed). Everything runs in real time, so the drawer works
/// while the game is paused.
/// </summary>
public sealed class DragMenuHandler : SceneComponent, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The handle's alpha while the pointer is elsewhere: quiet, its ink marks still above 3:1 on the white tab.</summary>
    public const float RestAlpha = 0.6f;

    private RectTransform? hanlder;
    private CanvasGroup? canvasGroup;
    /// <summary>The sliding menu panel.</summary>
    public RectTransform? menu;
    public float reactSize = 1.1f;
    public float reactDuration = 0.2f;
    public float dragDuration = 0.4f;
    public bool isOpen;

    /// <summary>The handle's arrow: it points the way the next click moves the menu.</summary>
    public Image? arrow;
    public Sprite? openArrow;
    public Sprite? closeArrow;

    private Tween slide;
    private Tween scaleTween;
    private Tween fadeTween;

    protected override void Awake()
    {
        hanlder = GetComponent<RectTransform>();
        canvasGroup = GetComponent<CanvasGroup>();
        ShowArrow();
    }

    public void OnPointerEnter(PointerEventData eventData) => React(reactSize, 1f);

    public void OnPointerExit(PointerEventData eventData) => React(1f, RestAlpha);

    private void React(float scale, float alpha)
    {
        scaleTween.Kill();
        fadeTween.Kill();
        if (hanlder != null) scaleTween = hanlder.TweenScale(scale, reactDuration).SetEase(Ease.OutBounce).SetUpdate(true);
        if (canvasGroup != null) fadeTween = canvasGroup.TweenAlpha(alpha, reactDuration).SetEase(Ease.OutBounce).SetUpdate(true);
    }

    /// <summary>
    /// Slides the menu open or closed and ends when it is there. The state changes at once, so a
    /// request during the slide sees the new one; a newer slide takes over from wherever this one is.
    /// </summary>
    public IEnumerator SetState(bool isOpen)
    {
        this.isOpen = isOpen;
        ShowArrow();
        slide.Kill();
        if (menu == null) yield break;
        slide = menu.TweenPivotX(isOpen ? 1f : 0f, dragDuration).SetEase(Ease.InOutBack).SetUpdate(true);
        yield return slide.WaitForCompletion();
    }

    /// <summary>The handle's button: opens a closed drawer and closes an open one.</summary>
    public void ChangeState() => StartCoroutine(SetState(!isOpen));

    public static string OpenTip => Strings.Get("tip.drawerOpen");
    public static string ClosedTip => Strings.Get("tip.drawerClosed");

    /// <summary>What the handle says under the pointer: what a click on it will do.</summary>
    public string Tip() => isOpen ? OpenTip : ClosedTip;

    private void ShowArrow()
    {
        if (arrow == null) return;
        var sprite = isOpen ? closeArrow : openArrow;
        if (sprite != null) arrow.sprite = sprite;
    }

    protected override void OnDestroy()
    {
        slide.Kill();
        scaleTween.Kill();
        fadeTween.Kill();
    }
}
