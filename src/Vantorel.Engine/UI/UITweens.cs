using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// Tweens of UI values. Each is linked (<see cref="Tween.SetTarget"/>) to the component it moves,
/// so destroying that object kills it and <c>host.Tweens.Kill(component)</c> stops all of that
/// component's tweens; material tweens are linked to an owner given by the caller, or to the material.
/// </summary>
public static class UITweens
{
    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, duration).SetTarget(rt);

    /// <summary>
    /// The setter reads Y afresh at each step and writes it back unchanged, so an X tween and a Y
    /// tween can run together on the same transform. A whole-vector tween writes both axes and
    /// would overwrite either of them.
    /// </summary>
    public static Tween TweenAnchorPosX(this RectTransform rt, float end, float duration) =>
        Tween.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = new Vector2(v, rt.anchoredPosition.Y), end, duration).SetTarget(rt);

    public static Tween TweenAnchorPosY(this RectTransform rt, float end, float duration) =>
        Tween.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v), end, duration).SetTarget(rt);

    /// <summary>Moves the pivot's world position.</summary>
    public static Tween TweenPosition(this RectTransform rt, Vector3 end, float duration) =>
        Tween.To(() => rt.position, v => rt.position = v, end, duration).SetTarget(rt);

    public static Tween TweenScale(this RectTransform rt, Vector3 end, float duration) =>
        Tween.To(() => rt.localScale, v => rt.localScale = v, end, duration).SetTarget(rt);

    /// <summary>
    /// Uniform scale: an end of 0.5 becomes (0.5, 0.5, 0.5). The vector overload sets the target,
    /// so it needs no second link here; Z is scaled too.
    /// </summary>
    public static Tween TweenScale(this RectTransform rt, float end, float duration) =>
        rt.TweenScale(new Vector3(end, end, end), duration);

    public static Tween TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.sizeDelta, v => rt.sizeDelta = v, end, duration).SetTarget(rt);

    public static Tween TweenAnchorMin(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.anchorMin, v => rt.anchorMin = v, end, duration).SetTarget(rt);

    public static Tween TweenAnchorMax(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.anchorMax, v => rt.anchorMax = v, end, duration).SetTarget(rt);

    /// <summary>
    /// Only X is tweened; the pivot's current Y is read again at each write, so a change made to Y
    /// meanwhile is kept.
    /// </summary>
    public static Tween TweenPivotX(this RectTransform rt, float end, float duration) =>
        Tween.To(() => rt.pivot.X, v => rt.pivot = new Vector2(v, rt.pivot.Y), end, duration).SetTarget(rt);

    public static Tween TweenColor(this Graphic g, Color end, float duration) =>
        Tween.To(() => g.color, v => g.color = v, end, duration).SetTarget(g);

    /// <summary>
    /// Takes the graphic's current color at each step and replaces only its alpha, so red, green
    /// and blue changed elsewhere survive. TweenColor writes alpha as well, so when both run on one
    /// graphic the later write of a step decides the alpha.
    /// </summary>
    public static Tween TweenAlpha(this Graphic g, float end, float duration) =>
        Tween.To(() => g.color.a, v => g.color = g.color.WithAlpha(v), end, duration).SetTarget(g);

    public static Tween TweenFillAmount(this Image image, float end, float duration) =>
        Tween.To(() => image.fillAmount, v => image.fillAmount = v, end, duration).SetTarget(image);

    /// <summary>
    /// Linked to the group and not to the graphics under it, so killing a child graphic's tweens
    /// leaves this fade running.
    /// </summary>
    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Tween.To(() => group.alpha, v => group.alpha = v, end, duration).SetTarget(group);

    /// <summary>Animates a float property; linked to <paramref name="owner"/> when given (so it dies with the image that shows the material), else to the material.</summary>
    public static Tween TweenFloat(this Material material, string property, float end, float duration, object? owner = null) =>
        Tween.To(() => material.GetFloat(property), v => material.SetFloat(property, v), end, duration).SetTarget(owner ?? material);

    /// <summary>
    /// Goes through the view's own single-axis property, unlike the anchor and pivot versions,
    /// which rebuild the vector themselves.
    /// </summary>
    public static Tween TweenVerticalNormalizedPosition(this ScrollRect view, float end, float duration) =>
        Tween.To(() => view.verticalNormalizedPosition, v => view.verticalNormalizedPosition = v, end, duration).SetTarget(view);

    public static Tween TweenHorizontalNormalizedPosition(this ScrollRect view, float end, float duration) =>
        Tween.To(() => view.horizontalNormalizedPosition, v => view.horizontalNormalizedPosition = v, end, duration).SetTarget(view);
}
