using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The keyboard's way to hand out an upgrade, beside the drag: Enter on an upgrade of the inventory
/// picks it, the arrows move among the floors and cars that take it (the drag's rule: its manager
/// can take it, and it can be seen), Enter puts it there and Escape puts it back. While it runs it
/// hears the keys before the focus, whose ring shows on the target.
/// </summary>
public sealed class UpgradKeyPlacement : SceneComponent, IKeyHandler, IKeyPressable
{
    /// <summary>The inventory's upgrade this picks.</summary>
    public UpgradOptionUI? option;

    private readonly List<GameObject> tagged = new();
    private readonly List<(GameObject target, Rect rect)> targets = new();
    private GameObject? current;

    /// <summary>Picking: the target the upgrade would go to now, or none.</summary>
    public GameObject? Target => IsPlacing ? current : null;

    public bool IsPlacing => Host.Keys.Focus.Captor == this;

    /// <summary>Enter on the inventory's upgrade: the first target that takes it is shown.</summary>
    public void OnKeyPress()
    {
        if (option?.upgrad == null || !Collect())
            return;
        Host.Keys.Focus.Captor = this;
        Show(targets[0].target);
    }

    public bool OnKeyDown(Key key)
    {
        if (!IsPlacing) return false;
        switch (key)
        {
            case Key.Escape:
                Stop();
                return true;
            case Key.Enter or Key.Space:
                Apply();
                return true;
            case Key.Left or Key.Right or Key.Up or Key.Down:
                if (Collect()) Move(key);
                else Stop();
                return true;
            case Key.Tab:
                // Tab leaves the choice as Escape does, and then moves the focus on as ever.
                Stop();
                return false;
            default:
                return true;
        }
    }

    /// <summary>The floors and cars that take the upgrade now, in reading order; false when there are none.</summary>
    private bool Collect()
    {
        targets.Clear();
        var kind = option?.upgrad;
        if (kind == null || gameObject.Scene is not { } scene) return false;
        scene.FindGameObjectsWithTag(UpgradDragCopy.UpgradableTag, tagged);
        foreach (var go in tagged)
        {
            if (go.GetComponent<IUpgradableUI>() is not { UpgradManager: { } manager } || !manager.CanUpgrade(kind)) continue;
            if (!CanvasGroup.PassesLock(go) || go.GetComponent<RectTransform>() is not { } rt) continue;
            if (!RectTransformUtility.IsVisibleInClips(rt, out var visible) || visible.width < 1f || visible.height < 1f) continue;
            targets.Add((go, visible));
        }
        tagged.Clear();
        targets.Sort(static (a, b) => b.rect.center.Y != a.rect.center.Y ? b.rect.center.Y.CompareTo(a.rect.center.Y) : a.rect.center.X.CompareTo(b.rect.center.X));
        return targets.Count > 0;
    }

    private void Move(Key key)
    {
        int at = targets.FindIndex(t => t.target == current);
        if (at < 0)
        {
            Show(targets[0].target);
            return;
        }
        if (FocusNavigator.Nearest(targets, current!, key) is { } best) Show(best);
    }

    private void Show(GameObject target)
    {
        current = target;
        Host.Keys.Focus.Focus(target);
    }

    /// <summary>The upgrade goes to the target, and leaves the inventory only when the target took it.</summary>
    private void Apply()
    {
        var kind = option?.upgrad;
        var inventory = GameManager.buildingNow?.upgradManager;
        if (kind != null && inventory != null && current is { IsDestroyed: false } && current.GetComponent<IUpgradableUI>() is { } target
            && inventory.slotDic.TryGetValue(kind.slotType, out var held) && held != null && held.upgrade == kind && held.times > 0
            && target.Upgrad(option!))
        {
            inventory.RemoveUpgrad(kind);
            Host.Keys.Focus.Captor = null;
            current = null;
            // The focus comes back to the inventory, where the next upgrade waits.
            Host.Keys.Focus.Focus(option!.IsDestroyed || !option.gameObject.activeInHierarchy ? null : option.gameObject);
            return;
        }
        Stop();
    }

    private void Stop()
    {
        Host.Keys.Focus.Captor = null;
        current = null;
        if (option is { IsDestroyed: false }) Host.Keys.Focus.Focus(option.gameObject);
    }

    protected override void OnDisable()
    {
        if (Host.Keys.Focus.Captor == this) Host.Keys.Focus.Captor = null;
    }
}
