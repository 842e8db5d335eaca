namespace Vantorel.Engine.UI;

/// <summary>
/// A fader for a subtree. Its <see cref="alpha"/> multiplies the alpha of everything below it;
/// <see cref="interactable"/> false makes the widgets below ignore the pointer (the group still
/// catches it, so nothing behind reacts either); <see cref="blocksRaycasts"/> false lets the
/// pointer pass through the subtree. A group with <see cref="ignoreParentGroups"/> starts afresh:
/// the groups above it no longer count for it or below it.
/// <para>
/// Apart from those fields a group can be <see cref="locked"/>: the pointer still stops at what it
/// covers, but no handler at or below it hears the pointer, whatever the fields say. A group below a
/// locked one that holds a lock pass (<see cref="AddLockPass"/>) is usable again, with everything
/// under it. The lock reaches past <see cref="ignoreParentGroups"/>, so a view made later with its
/// own fresh group is still locked through its parents. The fields are never touched by the lock,
/// so lifting it leaves every group exactly as it was.
/// </para>
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float alphaValue = 1f;

    private bool ignoreParentGroupsValue;

    public float alpha
    {
        get => alphaValue;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == alphaValue) return;
            alphaValue = v;
            MarkDrawn();
        }
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;

    public bool ignoreParentGroups
    {
        get => ignoreParentGroupsValue;
        set { if (ignoreParentGroupsValue != value) { ignoreParentGroupsValue = value; MarkDrawn(); } }
    }

    // The alpha reaches everything below: its subtree is drawn again.
    private void MarkDrawn()
    {
        if (gameObject != null && gameObject.Scene != null) gameObject.GetComponent<RectTransform>()?.SetDrawDirty();
    }

    protected internal override void OnEnable() => MarkDrawn();
    protected internal override void OnDisable() => MarkDrawn();

    /// <summary>Nothing at or under this group reacts to the pointer, unless a group between holds a lock pass.</summary>
    public bool locked;

    // A count, so that two holders of a pass on the same group do not take it from each other.
    private int lockPasses;

    /// <summary>True while someone holds a pass through the locks above this group.</summary>
    public bool hasLockPass => lockPasses > 0;

    public void AddLockPass() => lockPasses++;

    public void RemoveLockPass()
    {
        if (lockPasses > 0) lockPasses--;
    }

    /// <summary>Drops every pass at once (when the lock is lifted for good).</summary>
    public void ClearLockPasses() => lockPasses = 0;

    private protected override void Register(RectTransform rt, bool add)
    {
        rt.group = add ? this : rt.group == this ? null : rt.group;
        rt.SetDrawDirty();
    }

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

    /// <summary>False when a locked group is above the object (or on it) with no lock pass between.</summary>
    public static bool PassesLock(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var rt = o.GetComponent<RectTransform>();
            var g = rt != null ? rt.group : o.GetComponent<CanvasGroup>();
            if (g == null || g.IsDestroyed || !g.enabled) continue;
            if (g.lockPasses > 0) return true;
            if (g.locked) return false;
        }
        return true;
    }
}
