using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// A decorative car on the start page that rides its shaft (its parent) up and down at random, one
/// ride after another, for as long as it exists.
/// </summary>
public sealed class Start_ElevatorMove : SceneComponent
{
    private RectTransform? rectTransform;
    private RectTransform? parentUI;
    public float minDuration = 0.5f;
    public float maxDuration = 2f;
    /// <summary>The near stopping distance from the shaft's ends.</summary>
    public const float TARGET_OFFSET = 150f;
    /// <summary>The far stopping distance from the shaft's ends.</summary>
    public const float FarOffset = 750f;

    // Made once, so that a ride allocates nothing.
    private Func<float>? getY;
    private Action<float>? setY;
    private Action? nextRide;
    private Tween ride;

    /// <summary>The ride under way (no tween before the first frame).</summary>
    public Tween Ride => ride;

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>();
        parentUI = rectTransform?.parent;
        if (rectTransform == null || parentUI == null) return;
        // The car moves on its own from now on; a layout group would keep putting it back.
        var layout = parentUI.GetComponent<VerticalLayoutGroup>();
        if (layout != null) layout.enabled = false;
        float h = parentUI.rect.height;
        rectTransform.anchoredPosition = new Vector2(0f, Host.Random.Range(-0.4f * h, 0.4f * h));
        var car = rectTransform;
        getY = () => car.anchoredPosition.Y;
        setY = y => car.anchoredPosition = new Vector2(car.anchoredPosition.X, y);
        nextRide = StartRide;
        StartRide();
    }

    private void StartRide()
    {
        if (IsDestroyed || parentUI == null) return;
        var random = Host.Random;
        float u1 = random.value;
        float u2 = random.value;
        float duration = random.Range(MathF.Min(minDuration, maxDuration), MathF.Max(minDuration, maxDuration));
        float a = u2 > 0.5f ? TARGET_OFFSET : FarOffset;
        float h = parentUI.rect.height;
        float target = u1 > 0.5f ? h / 2f - a : a - h / 2f;
        ride = Tween.To(getY!, setY!, target, duration).SetEase(Ease.InOutQuad).SetTarget(this).OnComplete(nextRide);
    }
}
