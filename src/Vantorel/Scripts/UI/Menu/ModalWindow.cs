namespace Vantorel;

/// <summary>
/// Marks a window that sits above the pages and holds the player's attention (settings menu,
/// confirmation, results, award). While any is open, or while a page change runs, the page's keys
/// (Space, the digits) do nothing, and Escape goes to the window on top only: it runs the window's
/// <see cref="onEscape"/> (its back or close action), or nothing when the window has none.
/// </summary>
public sealed class ModalWindow : SceneComponent
{
    private static readonly List<ModalWindow> open = new();

    /// <summary>What Escape does on this window; none for windows that must be answered (award, results).</summary>
    public Action? onEscape;

    /// <summary>True while a modal window is open.</summary>
    public static bool IsAnyOpen
    {
        get
        {
            // A window of a host that no longer runs (a finished test's, say) is not open here.
            open.RemoveAll(static w => w.IsDestroyed || !GameHost.HasCurrent || w.gameObject.Scene?.Host != GameHost.Current);
            return open.Count > 0;
        }
    }

    /// <summary>The window opened last, or nothing.</summary>
    public static ModalWindow? Top => IsAnyOpen ? open[^1] : null;

    /// <summary>True when the pages' keys must do nothing: a window is open or a page change runs.</summary>
    public static bool KeysBlocked => IsAnyOpen || UIPage.isChanging;

    /// <summary>Forgets every window (a new game host starts with none).</summary>
    internal static void Reset() => open.Clear();

    protected override void OnEnable()
    {
        if (!open.Contains(this)) open.Add(this);
    }

    protected override void OnDisable() => open.Remove(this);

    protected override void OnDestroy() => open.Remove(this);
}
