using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The start page's car that rises and falls with the pointer once the page has arrived, settling
/// smoothly (a critically damped spring) on the pointer's height.
/// </summary>
public sealed class Start_FollowElevator : SceneComponent
{
    public float smoothTime = 0.3f;
    /// <summary>Keeps the car on the canvas's vertical centre line and within its height.</summary>
    public bool clampToBounds = true;
    /// <summary>The canvas the pointer is read in; the nearest one above the car when left empty.</summary>
    public Canvas? canvas;
    private RectTransform? rectTransform;
    private Vector2 velocity;
    private bool isFollow;

    public bool IsFollowing => isFollow;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        if (canvas == null) canvas = gameObject.Parent?.GetComponentInParent<Canvas>();
    }

    public void BeginFollow() => isFollow = true;

    protected override void Update()
    {
        if (!isFollow || canvas == null || canvas.IsDestroyed || rectTransform == null) return;
        var area = canvas.rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, Host.Input.mousePosition, canvas.worldCamera, out var point)) return;
        float dt = Host.Time.deltaTime;
        if (clampToBounds)
        {
            // Only the height moves, so only the height is smoothed: a pointer far to the side must
            // not pull the spring.
            float vy = velocity.Y;
            float y = MathUtil.SmoothDamp(rectTransform.anchoredPosition.Y, point.Y, ref vy, smoothTime, dt);
            float half = area.rect.height / 2f;
            float clamped = Math.Clamp(y, -half, half);
            // Held at an edge, the spring keeps no speed that would carry it on when the pointer comes back.
            velocity = new Vector2(0f, clamped == y ? vy : 0f);
            rectTransform.anchoredPosition = new Vector2(0f, clamped);
        }
        else
        {
            rectTransform.anchoredPosition = MathUtil.SmoothDamp(rectTransform.anchoredPosition, point, ref velocity, smoothTime, dt);
        }
    }
}
