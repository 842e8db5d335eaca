namespace Vantorel.UI;

/// <summary>
/// Marks a window that sits above the pages and holds the player's attention (settings menu,
/// confirmation, results, award). While it is open it is on top of the host's keys: nothing behind
/// it hears a key (Space, the digits), and Escape runs its <see cref="onEscape"/> (its back or close
/// action), or nothing when the window has none.
/// </summary>
public sealed class ModalWindow : SceneComponent, IKeyHandler
{
    /// <summary>What Escape does on this window; none for windows that must be answered (award, results).</summary>
    public Action? onEscape;

    /// <summary>True while a modal window is open.</summary>
    public static bool IsAnyOpen => Top != null;

    /// <summary>The window opened last, or nothing.</summary>
    public static ModalWindow? Top => GameHost.Current.Keys.TopModal as ModalWindow;

    public bool OnKeyDown(Key key)
    {
        if (key != Key.Escape) return false;
        onEscape?.Invoke();
        return true;
    }

    protected override void OnEnable() => Host.Keys.OpenModal(this);

    protected override void OnDisable() => Host.Keys.CloseModal(this);

    protected override void OnDestroy() => Host.Keys.CloseModal(this);
}
