using System.Numerics;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// The one long-lived object: the cross-page state, the current building and its page, the best
/// scores. It survives page changes and hosts the routines that must outlive pages (page changes,
/// the anger routine). At start-up it reads the save file and opens the start page; at quit it
/// records the score of a run still in play and writes the save file.
/// </summary>
public sealed class GameManager : SceneComponent, IKeyHandler
{
    private sealed class Statics
    {
        public GameManager? instance;
        public Building? buildingNow;
        public BuildingUIManager? buildingUINow;
    }

    public BuildingData? buildingData;
    public BuildingSavaData? buildingSavaData;

    /// <summary>The building being played; the building sets it as it is made.</summary>
    public static Building? buildingNow
    {
        get => HostServices.Of<Statics>().buildingNow;
        set => HostServices.Of<Statics>().buildingNow = value;
    }

    /// <summary>The building page; it sets itself as it opens.</summary>
    public static BuildingUIManager? buildingUINow
    {
        get => HostServices.Of<Statics>().buildingUINow;
        set => HostServices.Of<Statics>().buildingUINow = value;
    }

    /// <summary>The building page as the model sees it: what runs its routines and opens the award.</summary>
    public static IBuildingUI? buildingPage => buildingUINow;
    /// <summary>The layer above the pages on which windows and floating widgets are placed.</summary>
    public GameObject? topCanva;
    public List<BuildingData> unLockBuilding = new();
    public bool isLoad;
    public bool isOnGame;
    public Dictionary<BuildingData, int> scores = new();
    /// <summary>When set (the launcher's --time), a new level's clock starts here instead of at its record's start time.</summary>
    public LevelStart? levelStart;
    /// <summary>Play pauses when the window loses the focus or is minimised (a setting of the menu).</summary>
    public bool pauseOnFocusLoss
    {
        get => settings.pauseOnFocusLoss;
        set
        {
            if (settings.pauseOnFocusLoss == value) return;
            settings.pauseOnFocusLoss = value;
            settings.Changed();
        }
    }

    /// <summary>The player's settings, read at start-up and written when they have changed (menu closed, page left, quit).</summary>
    public GameSettings settings = new();

    /// <summary>When set (the launcher's --zoom), the building view opens at this zoom instead of the one kept in the settings; it is not kept.</summary>
    public ZoomSetting? launchZoom;

    /// <summary>When set (the launcher's --lang), the language of this start instead of the one kept in the settings; it is not kept.</summary>
    public string? launchLanguage;

    /// <summary>The language every text is shown in; setting it shows every open page and window in it at once, and keeps it.</summary>
    public string Language
    {
        get => Strings.Of(Host).Language;
        set
        {
            if (!Strings.Of(Host).SetLanguage(value)) return;
            if (settings.language == value) return;
            settings.language = value;
            settings.Changed();
        }
    }

    /// <summary>When set (the launcher's --palette), the palette for this start instead of the one kept in the settings; it is not kept.</summary>
    public Palette? launchPalette;

    /// <summary>The palette in use: the menu's choice, kept in the settings and shown at once on everything open.</summary>
    public Palette palette
    {
        get => Theme.palette;
        set
        {
            PaletteSwitch.Use(value);
            if (settings.palette == value.name) return;
            settings.palette = value.name;
            settings.Changed();
        }
    }

    /// <summary>When set (the launcher's --scale), the UI scale for this start in per cent instead of the one kept in the settings; it is not kept.</summary>
    public int? launchUiScale;

    private int uiScaleChosen = UiScale.Smallest;
    private int scaledWidth = -1, scaledHeight = -1;

    /// <summary>The UI scale chosen in per cent (the menu's, kept in the settings); a window too small for it draws at less (see <see cref="UiScale"/>).</summary>
    public int uiScale
    {
        get => uiScaleChosen;
        set
        {
            value = UiScale.Clamp(value);
            uiScaleChosen = value;
            ApplyUiScale();
            if (settings.uiScale == value) return;
            settings.uiScale = value;
            settings.Changed();
        }
    }

    /// <summary>Gives the UI the chosen scale as far as the window allows, again whenever the window's size changes.</summary>
    private void ApplyUiScale()
    {
        var screen = Host.Screen;
        scaledWidth = screen.width;
        scaledHeight = screen.height;
        UISystem.For(Host).userScale = UiScale.Applied(uiScaleChosen, screen.width, screen.height);
    }

    /// <summary>The launcher was told the window's size or mode, which then holds over the kept full-screen setting.</summary>
    public bool launchSetsWindow;

    /// <summary>The sort order of the top canvas: above every page.</summary>
    public const int TopCanvasOrder = 100;

    /// <summary>The game manager of the running scene, found on first use or made, and kept across scenes.</summary>
    public static GameManager Instance
    {
        get
        {
            var statics = HostServices.Of<Statics>();
            if (statics.instance == null || statics.instance.IsDestroyed)
            {
                var found = GameHost.Current.Scene.FindObjectOfType<GameManager>();
                if (found == null)
                {
                    var go = new GameObject(nameof(GameManager));
                    found = go.AddComponent<GameManager>();
                    GameHost.Current.Scene.DontDestroyOnLoad(go);
                }
                statics.instance = found;
            }
            return statics.instance;
        }
    }

    /// <summary>
    /// Starts the game on the current host: the game manager reads the save file, fills the best
    /// scores, sets the screen mode and opens <paramref name="firstPage"/> (the start page when none is
    /// given). Model code that only needs the manager's state uses <see cref="Instance"/>, which opens
    /// nothing.
    /// </summary>
    public static GameManager Launch(UIPage? firstPage = null) => Launch(firstPage, SavaData.LoadGame());

    /// <summary>Like <see cref="Launch(UIPage?)"/>, with the save file already read (the launcher reads it while the window opens).</summary>
    public static GameManager Launch(UIPage? firstPage, SavaData? save)
    {
        var manager = Instance;
        manager.StartUp(firstPage, save);
        return manager;
    }

    /// <summary>The save's building can be rebuilt, so Continue may offer it.</summary>
    public bool CanContinue => RunSaver.CanRebuild(buildingSavaData);

    private void StartUp(UIPage? firstPage, SavaData? save)
    {
        // 1–4: the save file (never throws), the best score of every building in library order.
        if (save is { playerData.isHaveSaveBuilding: true }) buildingSavaData = save.playerData.buildingSavaData;
        scores.Clear();
        foreach (var building in Library.buildingLibrary.all)
        {
            if (scores.ContainsKey(building)) continue;
            int score = 0;
            if (save != null)
            {
                int at = save.playerData.buildings.IndexOf(building);
                if (at >= 0 && at < save.playerData.maxScores.Count) score = save.playerData.maxScores[at];
            }
            scores[building] = score;
        }
        if (save != null) unLockBuilding = save.playerData.unLockBuilding;
        // What the start page tells: a running building the file held but could not give, and a save
        // that cannot be written here (tried now, so that the player learns it before playing).
        if (save?.setAside is { } setAside) SaveStatus.Current.SetAside(setAside);
        SavaData.CheckWritable();
        settings = GameSettings.Load(Host.UserData, Host.Log);
        // The language: the launcher's for this start, else the one the player chose, else the system's.
        Strings.Of(Host).SetLanguage(launchLanguage ?? settings.language ?? Strings.FirstStartLanguage());
        PaletteSwitch.Use(launchPalette ?? Palette.Named(settings.palette) ?? Palette.day);
        uiScaleChosen = UiScale.Clamp(launchUiScale ?? settings.uiScale);
        ApplyUiScale();

        // 5: kept across scenes (the lazy instance already is).
        if (gameObject.Parent == null && !gameObject.KeepAcrossScenes) Host.Scene.DontDestroyOnLoad(gameObject);
        MakeTopCanvas();
        AudioManager.Install(gameObject);

        // 6: the first page, by a page change hosted here.
        StartCoroutine(UIPage.ChangePage(firstPage ?? Library.uiPageLibrary.startPage));

        // 7: the screen mode. A window keeps the size it was opened with (1280 × 720 unless the
        // launcher was told otherwise); full screen asks for 2560 × 1440, which the window gets as
        // the largest mode that fits the display.
        var screen = Host.Screen;
        if (screen.fullScreen || (settings.fullScreen && !launchSetsWindow)) screen.SetResolution(2560, 1440, true);
    }

    /// <summary>Writes the settings file if anything in it changed.</summary>
    public void SaveSettings() => settings.Save(Host.UserData, Host.Log);

    private void MakeTopCanvas()
    {
        if (topCanva != null && !topCanva.IsDestroyed) return;
        var root = RectTransform.Create("TopCanvas", null);
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = TopCanvasOrder;
        UIBuild.AddScaler(root.gameObject);
        Host.Scene.DontDestroyOnLoad(root.gameObject);
        topCanva = root.gameObject;
        UIManager.Install(topCanva);
        FocusRingUI.Install(Host);
        // The tooltip's card is made once for the game, with the top canvas (rather than at the first hover).
        TooltipCard.For(Host);
    }

    public void SetOnGame(bool isOnGame)
    {
        this.isOnGame = isOnGame;
        TimeManager.Instance.isTimeMove = isOnGame;
    }

    public void SetMaxScore(BuildingData buildingData, int score)
    {
        if (!scores.TryGetValue(buildingData, out int best) || best < score) scores[buildingData] = score;
    }

    public void Save(Building building) => SetMaxScore(building.data, building.arrivePassengerCount);

    /// <summary>
    /// Pauses play as Space would, unless it is paused already: through the status bar's pause
    /// button, so that the bar shows it and Space then goes back to the speed chosen before.
    /// </summary>
    public void Pause()
    {
        if (Host.Time.timeScale <= 0f) return;
        if (TimeUI.instance is { IsDestroyed: false } bar) bar.Pause();
        else Host.Time.timeScale = 0f;
    }

    protected override void OnEnable() => Host.Keys.AddGameHandler(this);

    protected override void OnDisable() => Host.Keys.RemoveGameHandler(this);

    protected override void Update()
    {
        if (Host.Screen.width != scaledWidth || Host.Screen.height != scaledHeight) ApplyUiScale();
        // What the saves written off the game's thread came to: a failure shows at once.
        SaveWriter.Current.Collect();
        if (!isOnGame) return;
        // A run is never lost while the player is in another window.
        var screen = Host.Screen;
        if (pauseOnFocusLoss && (!screen.focused || screen.minimized)) Pause();
    }

    /// <summary>
    /// Escape that no window took (one on top takes it, for its back or close action) and no page
    /// used opens the settings menu; the keys reach nobody while a page change runs.
    /// </summary>
    public bool OnKeyDown(Key key)
    {
        if (key != Key.Escape || OpenMenu == null) return false;
        OpenMenu();
        return true;
    }

    /// <summary>Opens the settings menu; set when the window manager is installed on the top canvas.</summary>
    public Action? OpenMenu;
    /// <summary>Opens the return-to-start confirmation (for the launcher's --window confirm).</summary>
    public Action? OpenConfirm;

    protected override void OnApplicationQuit()
    {
        if (isOnGame && buildingNow != null) Save(buildingNow);
        // A run still in play is saved as it is now, so that Continue resumes it. The write waits for
        // one still in flight (the day's), so the game never ends with a save half written.
        RunSaver.Capture();
        SavaData.SaveGame(this);
        SaveSettings();
    }
}
