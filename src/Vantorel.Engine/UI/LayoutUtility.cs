/*
 * Answers how much room one rectangle asks for on an axis, reading its registered parts afresh on
 * each call. An enabled override is consulted first, then the graphic and the layout group are
 * compared. Nothing is calculated here: a group's figures are those stored by its last calculate
 * pass, so that pass must run for the axis before its sizes are read.
 */
namespace Vantorel.Engine.UI;

/// <summary>
/// The sizes an object asks of the layout: a <see cref="LayoutElement"/> value of zero or more wins,
/// otherwise the largest of what its graphic and its layout group report; preferred is at least min.
/// </summary>
public static class LayoutUtility
{
    /// <summary>
    /// A disabled or destroyed element counts as absent, so its sizes and its ignoreLayout both
    /// stop applying.
    /// </summary>
    private static LayoutElement? Override(RectTransform rt) =>
        rt.layoutElement is { } le && !le.IsDestroyed && le.enabled ? le : null;

    private static ILayoutElement? GraphicPart(RectTransform rt) =>
        rt.graphic is { } g && !g.IsDestroyed && g.enabled ? g : null;

    private static ILayoutElement? GroupPart(RectTransform rt) =>
        rt.layoutGroup is { } g && !g.IsDestroyed && g.enabled ? g : null;

    /// <summary>
    /// Axis 0 is width; any other value reads as height.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt)
    {
        var le = Override(rt);
        // Zero is a real override, unlike the initial -1: with a graphic minimum of 20 and a group
        // minimum of 35, -1 gives 35 but 0 gives 0.
        if (le != null && le.minWidth >= 0f) return le.minWidth;
        return MathF.Max(MathF.Max(0f, GraphicPart(rt)?.minWidth ?? 0f), GroupPart(rt)?.minWidth ?? 0f);
    }

    public static float GetMinHeight(RectTransform rt)
    {
        var le = Override(rt);
        if (le != null && le.minHeight >= 0f) return le.minHeight;
        return MathF.Max(MathF.Max(0f, GraphicPart(rt)?.minHeight ?? 0f), GroupPart(rt)?.minHeight ?? 0f);
    }

    public static float GetPreferredWidth(RectTransform rt)
    {
        var le = Override(rt);
        float pref = le != null && le.preferredWidth >= 0f
            ? le.preferredWidth
            : MathF.Max(MathF.Max(0f, GraphicPart(rt)?.preferredWidth ?? 0f), GroupPart(rt)?.preferredWidth ?? 0f);
        // The minimum also limits an override: preferred 50 with minimum 80 returns 80.
        return MathF.Max(GetMinWidth(rt), pref);
    }

    public static float GetPreferredHeight(RectTransform rt)
    {
        var le = Override(rt);
        float pref = le != null && le.preferredHeight >= 0f
            ? le.preferredHeight
            : MathF.Max(MathF.Max(0f, GraphicPart(rt)?.preferredHeight ?? 0f), GroupPart(rt)?.preferredHeight ?? 0f);
        return MathF.Max(GetMinHeight(rt), pref);
    }

    public static float GetFlexibleWidth(RectTransform rt)
    {
        var le = Override(rt);
        if (le != null && le.flexibleWidth >= 0f) return le.flexibleWidth;
        // The inner 0 turns a negative "no opinion" into no request.
        return MathF.Max(MathF.Max(0f, GraphicPart(rt)?.flexibleWidth ?? 0f), GroupPart(rt)?.flexibleWidth ?? 0f);
    }

    public static float GetFlexibleHeight(RectTransform rt)
    {
        var le = Override(rt);
        if (le != null && le.flexibleHeight >= 0f) return le.flexibleHeight;
        return MathF.Max(MathF.Max(0f, GraphicPart(rt)?.flexibleHeight ?? 0f), GroupPart(rt)?.flexibleHeight ?? 0f);
    }

    /// <summary>
    /// Without an active element the pattern fails on null, so the object stays in its parent's
    /// layout.
    /// </summary>
    internal static bool IgnoresLayout(RectTransform rt) => Override(rt) is { ignoreLayout: true };
}
