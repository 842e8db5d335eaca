namespace Vantorel.Engine.UI;

/// <summary>
/// A fader for a subtree. Its <see cref="alpha"/> multiplies the alpha of everything below it;
/// <see cref="interactable"/> false makes the widgets below ignore the pointer (the group still
/// catches it, so nothing behind reacts either); <see cref="blocksRaycasts"/> false lets the
/// pointer pass through the subtree. A group with <see cref="ignoreParentGroups"/> starts afresh:
/// the groups above it no longer count for it or below it.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float alphaValue = 1f;

    public float alpha { get => alphaValue; set => alphaValue = Math.Clamp(value, 0f, 1f); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    private protected override void Register(RectTransform rt, bool add) => rt.group = add ? this : rt.group == this ? null : rt.group;

    /// <summary>The alpha an object shows with, after every group from it up to the canvas (or an ignoring group).</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (var o = go; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when a group above the object (up to an ignoring group) is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var rt = o.GetComponent<RectTransform>();
            var g = rt != null ? rt.group : o.GetComponent<CanvasGroup>();
            if (g == null || g.IsDestroyed || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
