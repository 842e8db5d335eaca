using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The car view in its shaft: the car's letter on a body in its letter's colour, at the car's
/// height above the first floor. A car that comes during play drops in from the top of its shaft.
/// While the view follows the car, the body turns dark and a reticle badge shows on its corner.
/// </summary>
public sealed class ElevatorUI : SceneComponent
{
    public const float DropSeconds = 1f;
    public const float SettleSeconds = 0.2f;
    public const float TrackFadeSeconds = 0.1f;

    public Elevator? elevator;
    public Text? idText;
    private RectTransform? rect;
    private bool isMove = true;

    /// <summary>The car's body, which takes its letter's colour and the tracking colour.</summary>
    public Image? body;
    /// <summary>The reticle badge shown while the view follows the car.</summary>
    public Image? trackMark;
    /// <summary>The white plate behind the letter.</summary>
    public RectTransform? plate;

    private RectTransform? firstFloorButton;
    private Tween colorTween;
    private Tween markTween;
    private Tween dropMin;
    private Tween dropMax;
    private Tween settle;
    private bool subscribed;

    /// <summary>False during the drop-in, while height reports are ignored.</summary>
    public bool IsMove => isMove;

    /// <summary>The body's colour when the view does not follow the car.</summary>
    public Color CarColor => elevator != null && elevator.ID.Length > 0 ? Theme.CarColor(elevator.ID[0]) : Theme.secondary;

    /// <summary>The body's colour while the view follows the car.</summary>
    public static Color TrackedColor => Theme.ink;

    public void Init(Elevator elevator)
    {
        rect = GetComponent<RectTransform>();
        this.elevator = elevator;
        if (idText != null) idText.text = elevator.ID;
        if (body != null) body.color = elevator.isTracked ? TrackedColor : CarColor;
        if (trackMark != null) trackMark.color = trackMark.color.WithAlpha(elevator.isTracked ? 1f : 0f);
        FitToRows();
        elevator.updateHeightEvent += UpdateHeight;
        UpdateHeight(elevator.height);
        elevator.trackedModeChangeEvent += SetTrack;
        subscribed = true;
        // A continued building shows its cars where they were saved.
        if (GameManager.Instance.isLoad || rect == null) return;

        isMove = false;
        rect.anchorMin = new Vector2(rect.anchorMin.X, 1f);
        rect.anchorMax = new Vector2(rect.anchorMax.X, 1f);
        dropMax = rect.TweenAnchorMax(new Vector2(rect.anchorMax.X, 0f), DropSeconds).SetEase(Ease.InOutQuad);
        dropMin = rect.TweenAnchorMin(new Vector2(rect.anchorMin.X, 0f), DropSeconds).SetEase(Ease.InOutQuad).OnKill(Settle);
    }

    // Once down, the car moves to the first floor's level, and follows its elevator from then on. The
    // move is made in the shaft's own space, towards a level read again at every step, so a view that
    // scrolls meanwhile (or a sideways glide of the shafts) cannot leave the car behind.
    private void Settle()
    {
        if (rect == null || IsDestroyed) return;
        float x = rect.anchoredPosition.X, from = rect.anchoredPosition.Y;
        settle = Tween.To(() => 0f, v =>
        {
            if (rect == null || elevator == null) return;
            float to = TargetY(elevator.height) ?? from;
            rect.anchoredPosition = new Vector2(x, from + (to - from) * v);
        }, 1f, SettleSeconds).SetTarget(rect).OnComplete(() => isMove = true);
    }

    /// <summary>Sizes the car for the rows as the view draws them now, and puts it at its height (the view zoomed).</summary>
    public void Place()
    {
        FitToRows();
        if (elevator != null) UpdateHeight(elevator.height);
    }

    /// <summary>
    /// A car no taller than the lowest row leaves a gap above it (so that it never seems to stand
    /// on two floors at once), and never lower than <see cref="ShaftTemplate.MinCarHeight"/>; its
    /// letter keeps a readable size.
    /// </summary>
    private void FitToRows()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect == null) return;
        float row = GameManager.buildingUINow?.LowestRowHeight ?? ShaftTemplate.carSize.Y;
        float h = Math.Clamp(row - 2f * FloorRowTemplate.bandBottom, ShaftTemplate.MinCarHeight, ShaftTemplate.carSize.Y);
        if (rect.sizeDelta.Y != h) rect.sizeDelta = new Vector2(rect.sizeDelta.X, h);
        float side = MathF.Min(ShaftTemplate.PlateSize, h - 2f * FloorRowTemplate.bandBottom);
        if (plate != null && plate.sizeDelta.Y != side) plate.sizeDelta = new Vector2(ShaftTemplate.PlateSize, side);
        if (idText != null)
        {
            float size = h >= 48f ? Theme.heading : Theme.small;
            if (idText.fontSize != size) idText.fontSize = size;
        }
    }

    /// <summary>Puts the car at its elevator's height: level with the first floor, raised by 67.5 units per unit of height (times the view's zoom).</summary>
    public void UpdateHeight(float height)
    {
        if (!isMove || rect == null) return;
        if (TargetY(height) is not { } y) return;
        var a = rect.anchoredPosition;
        // A car standing still leaves its rectangle alone, so the page has nothing to lay out again.
        if (MathF.Abs(y - a.Y) > 1e-4f) rect.anchoredPosition = new Vector2(a.X, y);
    }

    // The anchored y that puts the car at this height above the first floor; none while the shaft has no size.
    private float? TargetY(float height)
    {
        var parent = rect!.parent;
        float scale = parent != null ? parent.lossyScale.Y : 1f;
        if (scale == 0f) return null;
        float ratio = GameManager.buildingUINow?.HeightRatio ?? BuildingUIManager.HEIGHTRATIO;
        return rect.anchoredPosition.Y + (FloorLevel() - rect.position.Y) / scale + ratio * height;
    }

    /// <summary>The car turns dark and shows its reticle while the view follows it; in real time, so it shows while paused.</summary>
    public void SetTrack(bool isTrack)
    {
        colorTween.Kill();
        markTween.Kill();
        if (body != null) colorTween = body.TweenColor(isTrack ? TrackedColor : CarColor, TrackFadeSeconds).SetUpdate(true);
        if (trackMark != null) markTween = trackMark.TweenAlpha(isTrack ? 1f : 0f, TrackFadeSeconds).SetUpdate(true);
    }

    // World y of the first floor's bottom (its button's lower edge); the shaft's own bottom when the page has no floor.
    private float FloorLevel()
    {
        if (firstFloorButton == null || firstFloorButton.IsDestroyed)
        {
            var page = GameManager.buildingUINow;
            var button = page != null && page.floors.Count > 0 ? page.floors[0].GetComponentInChildren<Button>() : null;
            firstFloorButton = button?.GetComponent<RectTransform>();
        }
        if (firstFloorButton != null) return firstFloorButton.worldRect.yMin;
        var parent = rect?.parent;
        return parent != null ? parent.worldRect.yMin : 0f;
    }

    protected override void OnDestroy()
    {
        colorTween.Kill();
        markTween.Kill();
        dropMin.Kill();
        dropMax.Kill();
        settle.Kill();
        if (!subscribed || elevator == null) return;
        elevator.updateHeightEvent -= UpdateHeight;
        elevator.trackedModeChangeEvent -= SetTrack;
    }
}
