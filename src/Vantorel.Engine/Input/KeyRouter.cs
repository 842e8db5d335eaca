namespace Vantorel.Engine;

/// <summary>
/// Sends the keys that went down in a frame where the player is looking, the way pointer events go
/// to what is on top: to the modal window opened last, else to the page, else to the handlers that
/// answer for the whole game (Escape opening a menu, say).
/// </summary>
/// <remarks>
/// <para>Each key that went down is routed once in the frame, in the order of <see cref="Key"/>, after
/// the pointer events and before the components update.</para>
/// <para>A modal window takes every key while it is on top: what it handles and what it does not both
/// stop there, so nothing behind a window hears a key. While <see cref="pageBlocked"/> holds (a page
/// change runs) keys that no window takes are dropped: they reach neither the page nor the game's own
/// handlers.</para>
/// <para>Within a layer the <see cref="Focus"/> hears it first (Tab, and Enter, Space and the arrows
/// while its ring shows), then the key goes to the <see cref="IKeyHandler"/> components of its tree in tree
/// order (an object's components, then its children), enabled and in active objects only, until one
/// handles it.</para>
/// </remarks>
public sealed class KeyRouter
{
    private readonly List<SceneComponent> modals = new();
    private readonly List<IKeyHandler> game = new();
    private readonly List<IKeyHandler> found = new();
    private static readonly Key[] keys = Enum.GetValues<Key>();

    /// <summary>The keyboard's focus through the controls of the layer the keys go to; it hears a key before the layer's handlers.</summary>
    public UI.FocusNavigator Focus { get; } = new();

    /// <summary>The page whose tree hears keys when no window is open.</summary>
    public GameObject? page;

    /// <summary>Set while a page change runs: keys that no window takes go nowhere.</summary>
    public bool pageBlocked;

    /// <summary>The modal window on top (opened last), or nothing.</summary>
    public SceneComponent? TopModal
    {
        get
        {
            Prune();
            return modals.Count > 0 ? modals[^1] : null;
        }
    }

    public bool HasModal => TopModal != null;

    /// <summary>A window goes on top of the others; opening one that is open already moves it on top.</summary>
    public void OpenModal(SceneComponent window)
    {
        modals.Remove(window);
        modals.Add(window);
    }

    public void CloseModal(SceneComponent window) => modals.Remove(window);

    /// <summary>A handler for the whole game, heard when no window is on top and the page let the key pass.</summary>
    public void AddGameHandler(IKeyHandler handler)
    {
        if (!game.Contains(handler)) game.Add(handler);
    }

    public void RemoveGameHandler(IKeyHandler handler) => game.Remove(handler);

    private void Prune() => modals.RemoveAll(static w => w.IsDestroyed);

    internal void Dispatch(GameHost host)
    {
        var input = host.Input;
        // A click puts the mouse back in charge: the focus ring goes until a key moves it again.
        if (input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1) || input.GetMouseButtonDown(2)) Focus.HideRing();
        for (int i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            if (key == Key.None || !input.GetKeyDown(key)) continue;
            Route(host, key);
        }
    }

    /// <summary>Routes <paramref name="key"/> now as if it had gone down this frame (the launcher's scripted keys for screenshots).</summary>
    public void Press(GameHost host, Key key) => Route(host, key);

    private void Route(GameHost host, Key key)
    {
        if (TopModal is { } window)
        {
            if (Focus.Handle(host, key, window.gameObject)) return;
            Deliver(host, window.gameObject, key);
            return;
        }
        if (pageBlocked) return;
        if (page is { IsDestroyed: false } && (Focus.Handle(host, key, page) || Deliver(host, page, key))) return;
        for (int i = 0; i < game.Count; i++)
        {
            if (game[i] is SceneComponent c && !c.isActiveAndEnabled) continue;
            if (Handle(host, game[i], key)) return;
        }
    }

    private bool Deliver(GameHost host, GameObject root, Key key)
    {
        if (!root.activeInHierarchy) return false;
        found.Clear();
        Collect(root);
        for (int i = 0; i < found.Count; i++)
        {
            if (Handle(host, found[i], key))
            {
                found.Clear();
                return true;
            }
        }
        found.Clear();
        return false;
    }

    private void Collect(GameObject node)
    {
        if (!node.activeSelf || node.IsDestroyed) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IKeyHandler handler && components[i].enabled && !components[i].IsDestroyed) found.Add(handler);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private static bool Handle(GameHost host, IKeyHandler handler, Key key)
    {
        try
        {
            return handler.OnKeyDown(key);
        }
        catch (Exception e)
        {
            host.ReportException(e, handler, $"key {key}", "failed; the key goes no further");
            return true;
        }
    }
}
