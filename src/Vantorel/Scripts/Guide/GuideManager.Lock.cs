using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>
/// The lock: <see cref="Lock"/> sets the <see cref="CanvasGroup.locked"/> flag of every active group
/// fader in the scene, so the pointer reaches nothing of the interface; <see cref="Unlock"/> clears it
/// again on every group that has it. The groups' own fields (interactable, blocking, ignoring their
/// parents) are never touched, so the page is left exactly as it was, including groups that do not
/// block the pointer by design (hint hands, fading backdrops) and groups made during the lesson.
/// Views made later under a locked parent are locked through it; top-level windows made later (the
/// award windows, the settings menu) are outside every locked group and stay usable.
/// <para>
/// A guide step makes its target usable with <see cref="SetTarget"/>(group, true) and takes that
/// back with <see cref="SetTarget"/>(group, false) when it ends, whether or not its hint was shown;
/// <see cref="TargetGroup"/> finds (or adds) the group fader a target needs for that.
/// </para>
/// </summary>
public sealed partial class GuideManager
{
    private CanvasGroup[] uiElements = [];

    /// <summary>True between <see cref="Lock"/> and <see cref="Unlock"/>.</summary>
    public bool isLocked { get; private set; }

    /// <summary>Locks every active group fader of the scene.</summary>
    public void Lock()
    {
        var found = Host.Scene.FindObjectsOfType<CanvasGroup>();
        found.RemoveAll(g => !g.isActiveAndEnabled);
        uiElements = found.ToArray();
        foreach (var g in uiElements) g.locked = true;
        isLocked = true;
    }

    /// <summary>Lifts the lock from every group fader that has it (active or not) and drops every pass.</summary>
    public void Unlock()
    {
        var all = new List<CanvasGroup>();
        foreach (var root in Host.Scene.Roots)
            if (!root.IsDestroyed) all.AddRange(root.GetComponentsInChildren<CanvasGroup>(includeInactive: true));
        foreach (var g in all)
        {
            if (g.locked || g.hasLockPass) { g.locked = false; g.ClearLockPasses(); }
        }
        uiElements = all.FindAll(g => g.isActiveAndEnabled).ToArray();
        isLocked = false;
    }

    /// <summary>
    /// Gives a group fader a pass through the lock (<paramref name="isTarget"/> true) or takes one
    /// back (false). Passes are counted: two steps on the same target do not cancel each other.
    /// </summary>
    public static void SetTarget(CanvasGroup group, bool isTarget)
    {
        if (group.IsDestroyed) return;
        if (isTarget) group.AddLockPass();
        else group.RemoveLockPass();
    }

    /// <summary>The object's own group fader, added when it has none (a new one changes nothing else).</summary>
    public static CanvasGroup TargetGroup(GameObject target) =>
        target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();

    /// <summary>The page is going: groups outside it (the top canvas's, say) must not stay locked after it.</summary>
    private void ReleaseLock()
    {
        if (!isLocked) return;
        foreach (var g in uiElements)
            if (!g.IsDestroyed) { g.locked = false; g.ClearLockPasses(); }
        isLocked = false;
    }
}
