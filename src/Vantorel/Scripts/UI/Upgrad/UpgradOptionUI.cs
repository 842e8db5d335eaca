using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// One upgrade option: the upgrade's icon and its count in the manager shown. It shows only while it
/// has a count (it grows in, and shrinks away at 0, remembering its kind); a rise from a count of
/// at least 1 pulses. An option with a button takes one application off its owner when clicked,
/// and a copy flies to the inventory, which gains it when the copy lands.
/// </summary>
public sealed class UpgradOptionUI : SceneComponent
{
    public Upgrad? upgrad;
    public Image? icon;
    public Text? countText;
    /// <summary>The option's drag widget (the inventory's options have one): it drags only while there is a count.</summary>
    private Draggable? draggable;
    private UpgradManager? upgradManager;
    /// <summary>The copy that flies to the inventory when an upgrade is taken off.</summary>
    public GameObject? optionCopy;
    private Button? button;
    private int countNow;
    /// <summary>What grows and shrinks with the count: the option itself, unless its template keeps an empty slot around it.</summary>
    public RectTransform? body;
    /// <summary>The count's colour below the upgrade's maximum; at the maximum it is the danger colour.</summary>
    public Color countColor => Theme.ink;

    public const float growTime = 0.5f;
    public const float flightTime = 0.3f;

    private bool initialised;
    private string? countShown;
    private int countShownValue = int.MinValue;

    public int CountNow => countNow;

    public RectTransform Body => body ??= GetComponent<RectTransform>()!;

    public Button? Button => button;

    public Draggable? Draggable => draggable;

    public void Init()
    {
        if (initialised) return;
        initialised = true;
        draggable = GetComponent<Draggable>();
        Body.localScale = Vector3.Zero;
        button = GetComponent<Button>();
        button?.onClick.AddListener(RemoveUpgrad);
    }

    public void SetUpgrad(Upgrad? upgrad, int times, UpgradManager upgradManager)
    {
        this.upgradManager = upgradManager;
        if (upgrad != null)
        {
            this.upgrad = upgrad;
            if (icon != null) icon.sprite = upgrad.icon;
        }
        CountUpdate(times);
    }

    public void CountUpdate(int count)
    {
        if (countText != null && count != countShownValue)
        {
            countShownValue = count;
            countShown = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            countText.text = countShown;
        }
        var rt = Body;
        Host.Tweens.Kill(rt);
        if (draggable != null) draggable.canDrag = count > 0;
        if (count <= 0)
        {
            if (button != null) button.interactable = false;
            rt.TweenScale(0f, growTime).SetUpdate(true);
        }
        else
        {
            if (button != null) button.interactable = true;
            rt.TweenScale(1f, growTime).SetUpdate(true).SetEase(Ease.OutBounce);
            // A count that grows from at least one pulses; the first one only grows in.
            if (countNow != 0 && countNow < count)
            {
                rt.TweenScale(1.2f, Theme.quick).SetLoops(2, LoopType.Yoyo).SetEase(Ease.OutQuad).SetUpdate(true)
                    .OnComplete(() => rt.TweenScale(1f, 0.1f).SetEase(Ease.OutQuad).SetUpdate(true));
            }
        }
        countNow = count;
        if (upgrad != null && button != null && countText != null)
        {
            Host.Tweens.Kill(countText);
            countText.TweenColor(count < upgrad.maxUpgradeTimes ? countColor : Theme.danger, Theme.feedback).SetUpdate(true);
        }
    }

    /// <summary>
    /// The option's click: one application comes off its owner and goes back to the inventory at
    /// once (a run saved or quit meanwhile keeps it); a copy flies there, and the inventory's count
    /// shows it when the copy lands.
    /// </summary>
    public void RemoveUpgrad()
    {
        var kind = upgrad;
        var manager = upgradManager;
        if (kind == null || manager == null || !manager.slotDic.ContainsKey(kind.slotType) || manager.GetUpgradeTimes(kind) <= 0) return;
        // The inventory's own options have nowhere to send an upgrade back to.
        var inventory = GameManager.buildingNow?.upgradManager;
        if (inventory == null || inventory == manager) return;
        var copy = FlyingCopy(kind);
        manager.RemoveUpgrad(kind);
        var menu = GameManager.buildingUINow?.upgradOptionMenu;
        if (copy == null || menu == null || menu.IsDestroyed || menu.Manager != inventory)
        {
            inventory.Upgrades(kind);
            if (copy != null) Destroy(copy.gameObject);
            return;
        }
        menu.HoldShown(kind);
        inventory.Upgrades(kind);
        // Where the inventory's option stands once it holds the upgrade (the held ones stand first).
        if (menu.GetUIPos(kind) is { } target) copy.TweenPosition(new Vector3(target.worldRect.center, 0f), flightTime).SetUpdate(true);
        copy.TweenScale(0f, flightTime).SetUpdate(true).SetEase(Ease.InQuad).OnKill(() =>
        {
            if (!menu.IsDestroyed) menu.Landed(kind);
            if (!copy.IsDestroyed) Destroy(copy.gameObject);
        });
    }

    /// <summary>A copy of the option on the top layer, at the option's place and size, with the upgrade's picture.</summary>
    private RectTransform? FlyingCopy(Upgrad kind)
    {
        var top = GameManager.Instance.topCanva;
        if (optionCopy == null || top == null || top.IsDestroyed) return null;
        var copy = Instantiate(optionCopy, top).GetComponent<RectTransform>();
        if (copy == null) return null;
        var from = GetComponent<RectTransform>()!;
        var fromRect = from.worldRect;
        float scale = copy.parent is { } parent && parent.lossyScale.X > 0f ? parent.lossyScale.X : 1f;
        copy.sizeDelta = new Vector2(fromRect.width, fromRect.height) / scale;
        copy.position = new Vector3(fromRect.center, 0f);
        var picture = copy.childCount > 0 ? copy.GetChild(0)?.GetComponent<Image>() : null;
        if (picture != null) picture.sprite = kind.icon;
        return copy;
    }
}
