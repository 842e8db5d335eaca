using System.Collections;
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The upgrade dragged out of the inventory. It glows while it follows the pointer and marks the
/// floor row or car it would land on: of the targets that take the upgrade, the one it overlaps most
/// where the player can see it (inside its clips, and not under a panel, the drawer or a window).
/// On release the upgrade goes to that target and only then leaves the inventory; with no target it
/// flies back to its option, red when what it lay over refused it (a car at its maximum, a floor
/// without that slot).
/// </summary>
public sealed class UpgradDragCopy : DragCopy
{
    public const string UpgradableTag = "Upgradable";
    public const float GlowLevel = 5f;
    public const float GlowTime = 0.2f;
    public const float CloseTime = 0.3f;

    private UpgradOptionUI? optionUI;
    public Image? icon;
    private IUpgradableUI? upgradable;
    private Material? material;
    private RectTransform? rectTransform;

    /// <summary>The copy's edge: the accent over a target, the danger colour over one that refuses.</summary>
    public Image? edge;
    /// <summary>The outline drawn around the visible part of the current target.</summary>
    public RectTransform? targetMark;

    private RectTransform? self;
    // Filled again each frame: the search allocates nothing once it has room.
    private readonly List<GameObject> tagged = new(64);
    private bool closing;
    private bool refused;
    private bool overRefusing;
    private bool edgeShown;
    private Color edgeColor;
    private Color edgeFrom;
    private float edgeFade = 1f;

    /// <summary>The target the upgrade would land on now, or none.</summary>
    public IUpgradableUI? Upgradable => upgradable;

    /// <summary>The button is up: the copy is landing or flying back.</summary>
    public bool IsClosing => closing;

    /// <summary>The copy lay over a target that would not take the upgrade, and flies back red.</summary>
    public bool Refused => refused;

    /// <summary>Over a floor or car that would not take the upgrade, with none that would.</summary>
    public bool OverRefusing => overRefusing;

    public static Color EdgeColor => Theme.line;

    public override void Init(Draggable option)
    {
        base.Init(option);
        self = GetComponent<RectTransform>();
        optionUI = option.GetComponent<UpgradOptionUI>();
        if (icon != null)
        {
            if (optionUI?.upgrad != null) icon.sprite = optionUI.upgrad.icon;
            var shared = icon.material != Graphic.defaultMaterial ? icon.material : Host.Assets.Load<Material>(GlowEffect.MaterialPath);
            material = new Material(shared) { enableInstancing = false };
            icon.material = material;
            // In real time, like the rest of the drag: a player often pauses to hand out upgrades. The
            // icon keeps its own colours (a tint would only darken them), so it reads as in the inventory.
            material.TweenFloat(GlowEffect.Property, GlowLevel, GlowTime, this).SetUpdate(true);
        }
        edgeColor = EdgeColor;
        if (edge != null) edge.color = edgeColor;
        ShowMark(false);
    }

    protected override void Update()
    {
        if (closing) return;
        if (draggable == null || draggable.IsDestroyed || optionUI == null || self == null)
        {
            Destroy(gameObject);
            return;
        }
        FollowTargets();
        var input = Host.Input;
        // Released in this frame, or lost on the way (the button is up without a release seen).
        if (input.GetMouseButtonUp(MouseButton.Left) || !input.GetMouseButton(MouseButton.Left))
        {
            closing = true;
            StartCoroutine(DestroyCopy());
        }
    }

    /// <summary>
    /// Keeps the current target while it still takes the upgrade and can be seen under the copy, and
    /// offers every other tagged object that can to <see cref="SetUpgradable"/>.
    /// </summary>
    private void FollowTargets()
    {
        var kind = optionUI!.upgrad;
        var copyRect = self!.worldRect;
        if (upgradable != null && (rectTransform == null || kind == null || !Takes(upgradable, kind) || !Seen(rectTransform, copyRect, out _)))
            ClearTarget();

        overRefusing = false;
        var scene = gameObject.Scene;
        if (kind != null && scene != null)
        {
            scene.FindGameObjectsWithTag(UpgradableTag, tagged);
            for (int i = 0; i < tagged.Count; i++)
            {
                var go = tagged[i];
                var rt = go.GetComponent<RectTransform>();
                if (rt == null || rt == rectTransform || go.GetComponent<IUpgradableUI>() is not { } target) continue;
                // A view under the tutorial's lock takes nothing, as it takes no click.
                if (!CanvasGroup.PassesLock(go)) continue;
                if (target.UpgradManager == null || !UITool.IsUIOverlapping(self, rt) || !Seen(rt, copyRect, out _)) continue;
                if (target.UpgradManager.CanUpgrade(kind)) SetUpgradable(target, rt);
                else overRefusing = true;
            }
            tagged.Clear();
        }
        if (upgradable != null) overRefusing = false;
        ShowMark(upgradable != null);
        ShowEdge(upgradable != null ? Theme.accent : overRefusing ? Theme.danger : EdgeColor);
    }

    /// <summary>
    /// Offers a target: it becomes the current one when its visible overlap with the copy is larger
    /// than the current target's, so the largest overlap wins and on a tie the earlier one stays.
    /// </summary>
    public void SetUpgradable(IUpgradableUI upgradable, RectTransform rect)
    {
        if (self == null || rect == null) return;
        var copyRect = self.worldRect;
        if (this.upgradable != null && rectTransform != null && VisibleOverlap(rect, copyRect) <= VisibleOverlap(rectTransform, copyRect)) return;
        this.upgradable = upgradable;
        rectTransform = rect;
    }

    private void ClearTarget()
    {
        upgradable = null;
        rectTransform = null;
    }

    private static bool Takes(IUpgradableUI target, Upgrad kind) => target.UpgradManager is { } m && m.CanUpgrade(kind);

    private static float VisibleOverlap(RectTransform rect, Rect copyRect) =>
        Seen(rect, copyRect, out var overlap, topmost: false) ? overlap.width * overlap.height : 0f;

    /// <summary>
    /// True when the copy overlaps a part of <paramref name="rect"/> the player can see: inside the
    /// window and its clips, and (when <paramref name="topmost"/>) under nothing else at the overlap's
    /// centre, so that a panel, the drawer or a window over it hides it.
    /// </summary>
    private static bool Seen(RectTransform rect, Rect copyRect, out Rect overlap, bool topmost = true)
    {
        overlap = default;
        if (rect.IsDestroyed || !rect.gameObject.activeInHierarchy) return false;
        if (!RectTransformUtility.IsVisibleInClips(rect, out var visible) || !copyRect.Overlaps(visible)) return false;
        overlap = Rect.Intersect(copyRect, visible);
        if (overlap.width <= 0f || overlap.height <= 0f) return false;
        if (!topmost) return true;
        var hit = UISystem.For(rect.Host).Raycast(overlap.center).gameObject;
        return hit != null && (hit == rect.gameObject || hit.IsDescendantOf(rect.gameObject));
    }

    /// <summary>
    /// On release: the upgrade lands on the current target, and only when the target took it does it
    /// leave the inventory; the copy then shrinks away. Otherwise it flies back to its option (red when
    /// what it lay over refused it) and nothing changes.
    /// </summary>
    public IEnumerator DestroyCopy()
    {
        closing = true;
        ShowMark(false);
        var kind = optionUI?.upgrad;
        var inventory = GameManager.buildingNow?.upgradManager;
        var target = upgradable;
        var targetRect = rectTransform;
        bool applied = false;
        if (kind != null && inventory != null && target != null && targetRect != null && !targetRect.IsDestroyed
            && inventory.slotDic.TryGetValue(kind.slotType, out var held) && held != null && held.upgrade == kind && held.times > 0
            && target.Upgrad(optionUI!))
        {
            applied = true;
            inventory.RemoveUpgrad(kind);
            draggable?.DragToTarget(targetRect);
        }
        ClearTarget();

        Tween close;
        if (applied)
        {
            close = self!.TweenScale(0f, CloseTime).SetEase(Ease.InBack).SetUpdate(true);
        }
        else
        {
            var home = draggable != null && !draggable.IsDestroyed ? draggable.GetComponent<RectTransform>() : null;
            if (home == null || self == null)
            {
                Destroy(gameObject);
                yield break;
            }
            refused = overRefusing || (target != null && targetRect != null);
            if (refused) Flash();
            close = self.TweenPosition(new Vector3(home.worldRect.center, self.position.Z), CloseTime).SetEase(Ease.InOutQuad).SetUpdate(true);
        }
        yield return close.WaitForCompletion();
        Destroy(gameObject);
    }

    /// <summary>The refusal: edge and icon turn to the danger colour at once, and the glow drops.</summary>
    private void Flash()
    {
        if (edge != null) edge.color = edgeColor = Theme.danger;
        if (icon != null)
        {
            Host.Tweens.Kill(icon);
            icon.color = Theme.danger;
        }
        if (material != null) material.TweenFloat(GlowEffect.Property, 0f, CloseTime, this).SetUpdate(true);
    }

    // The edge fades to its colour by hand, in real time: a tween made at each change of target
    // would allocate in the middle of a drag.
    private void ShowEdge(Color color)
    {
        if (edge == null) return;
        if (!edgeShown || color != edgeColor)
        {
            edgeShown = true;
            edgeFrom = edge.color;
            edgeColor = color;
            edgeFade = 0f;
        }
        if (edgeFade >= 1f) return;
        edgeFade = MathF.Min(1f, edgeFade + Host.Time.unscaledDeltaTime / Theme.quick);
        edge.color = Color.Lerp(edgeFrom, edgeColor, edgeFade);
    }

    /// <summary>The outline around what can be seen of the current target (a tall shaft shows only its part in the view).</summary>
    private void ShowMark(bool shown)
    {
        if (targetMark == null) return;
        if (shown && rectTransform != null && RectTransformUtility.IsVisibleInClips(rectTransform, out var visible))
        {
            float scale = targetMark.parent is { } parent && parent.lossyScale.X > 0f ? parent.lossyScale.X : 1f;
            targetMark.sizeDelta = new Vector2(visible.width, visible.height) / scale;
            targetMark.position = new Vector3(visible.center, targetMark.position.Z);
            if (!targetMark.gameObject.activeSelf) targetMark.gameObject.SetActive(true);
        }
        else if (targetMark.gameObject.activeSelf)
        {
            targetMark.gameObject.SetActive(false);
        }
    }
}
