namespace Vantorel.UI;

/// <summary>
/// Opens the windows that sit above the pages (the settings menu, the confirmation, the help panel)
/// on the top canvas it lives on. Its templates come from the asset store when it is created.
/// </summary>
public sealed class UIManager : SceneComponent
{
    private sealed class Statics { public UIManager? instance; }

    /// <summary>The window manager on the top canvas.</summary>
    public static UIManager? instance
    {
        get => HostServices.Of<Statics>().instance;
        set => HostServices.Of<Statics>().instance = value;
    }

    public GameObject? menuUI;
    public GameObject? warnUI;
    public GameObject? guidUI;

    private MenuUI? openMenu;
    private WarnUI? lastWarn;

    /// <summary>Gives the top canvas its window manager (the one it has, if any).</summary>
    public static UIManager Install(GameObject topCanvas)
    {
        ArgumentNullException.ThrowIfNull(topCanvas);
        return topCanvas.GetComponent<UIManager>() ?? topCanvas.AddComponent<UIManager>();
    }

    protected override void Awake()
    {
        instance = this;
        var assets = Host.Assets;
        GameTemplates.Register(assets);
        menuUI ??= assets.Load<GameObject>(GameTemplates.Menu);
        warnUI ??= assets.Load<GameObject>(GameTemplates.Warn);
        guidUI ??= assets.Load<GameObject>(GameTemplates.Help);
        // Escape with no window open, and the launcher's --window, open the windows through the game manager.
        var manager = GameManager.Instance;
        manager.OpenMenu = OpenMenuFromKeys;
        manager.OpenConfirm = OpenConfirmFromLauncher;
    }

    private void OpenMenuFromKeys() => OpenMenu();

    private void OpenConfirmFromLauncher() => OpenReturnToStartConfirm();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        // Looked up, not made: the game manager may be gone already.
        var manager = gameObject.Scene?.FindObjectOfType<GameManager>();
        if (manager == null) return;
        if (manager.OpenMenu == OpenMenuFromKeys) manager.OpenMenu = null;
        if (manager.OpenConfirm == OpenConfirmFromLauncher) manager.OpenConfirm = null;
    }

    /// <summary>The settings menu that is open (not closing), or nothing.</summary>
    public MenuUI? OpenedMenu => openMenu != null && !openMenu.IsDestroyed && !openMenu.IsClosed ? openMenu : null;

    /// <summary>Opens the settings menu; while one is open, that one is kept.</summary>
    public MenuUI OpenMenu()
    {
        if (OpenedMenu is { } open) return open;
        openMenu = Instantiate(menuUI!, gameObject).GetComponent<MenuUI>()!;
        return openMenu;
    }

    /// <summary>Opens a confirmation window with a message and the actions of its two buttons (no back action hides the back button).</summary>
    public WarnUI Warn(string warn, Action confirm, Action? back)
    {
        var window = Instantiate(warnUI!, gameObject);
        var warnUi = window.GetComponentInChildren<WarnUI>(includeInactive: true)!;
        warnUi.Init(warn, confirm, back);
        lastWarn = warnUi;
        return warnUi;
    }

    public GameObject OpenGuid() => Instantiate(guidUI!, gameObject);

    /// <summary>The settings menu with the confirmation of the return to the start page above it, as the player sees it on asking to leave a run.</summary>
    public WarnUI? OpenReturnToStartConfirm()
    {
        var menu = OpenMenu();
        lastWarn = null;
        menu.ReturnToStart();
        return lastWarn;
    }
}
