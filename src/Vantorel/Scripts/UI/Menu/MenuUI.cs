using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The settings menu: music volume, full screen, pausing when the window loses the focus, help, and
/// the return to the start page. While a building runs it holds the game paused, and closing it
/// gives back the speed it found.
/// </summary>
public sealed class MenuUI : SceneComponent
{
    /// <summary>The message of the confirmation before leaving a run.</summary>
    public const string ReturnToStartWarning = "退出将会失去当前进度，确认吗？";

    /// <summary>Window size when full screen is switched off.</summary>
    public int defaultWidth = 1280;
    public int defaultHeight = 720;
    private float s;
    /// <summary>Music volume, 0 to 1.</summary>
    public Slider? volumeSlider;
    public Toggle? fullScreenToggle;
    public GameObject? returnToStartButton;
    /// <summary>The part that holds the full-screen switch (hidden where the game always fills the screen).</summary>
    public GameObject? fullScreenPart;
    /// <summary>Pause when the window loses the focus (the game manager's setting).</summary>
    public Toggle? pauseOnFocusLossToggle;
    /// <summary>Shows the volume in per cent beside the slider.</summary>
    public Text? volumeValue;

    private bool closed;

    public bool IsClosed => closed;

    protected override void Awake()
    {
        var time = Host.Time;
        var manager = GameManager.Instance;
        s = time.timeScale;
        if (manager.isOnGame) time.timeScale = 0f;
        else returnToStartButton?.SetActive(false);

        if (fullScreenToggle != null)
        {
            fullScreenToggle.SetIsOnWithoutNotify(Host.Screen.fullScreen);
            fullScreenToggle.onValueChanged.AddListener(ToggleFullscreen);
        }
        if (volumeSlider != null)
        {
            var audio = AudioManager.Instance;
            volumeSlider.SetValueWithoutNotify(audio?.bgmSource?.volume ?? 0f);
            if (audio != null) volumeSlider.onValueChanged.AddListener(audio.SetBGMVolume);
            volumeSlider.onValueChanged.AddListener(ShowVolume);
            volumeSlider.onValueChanged.AddListener(KeepVolume);
            ShowVolume(volumeSlider.value);
        }
        if (pauseOnFocusLossToggle != null)
        {
            pauseOnFocusLossToggle.SetIsOnWithoutNotify(manager.pauseOnFocusLoss);
            pauseOnFocusLossToggle.onValueChanged.AddListener(SetPauseOnFocusLoss);
        }
        if (Host.Screen.platform == RuntimePlatform.Android) fullScreenPart?.SetActive(false);
    }

    /// <summary>Gives back the time scale found at opening and closes the menu (its close button, Escape).</summary>
    public void CloseMenu()
    {
        if (closed) return;
        closed = true;
        Host.Time.timeScale = s;
        GameManager.Instance.SaveSettings();
        PanelUI.CloseWindow(gameObject);
    }

    /// <summary>Asks for a confirmation before leaving the run for the start page.</summary>
    public void ReturnToStart()
    {
        if (closed) return;
        UIManager.instance?.Warn(ReturnToStartWarning, ConfirmReturnToStart, static () => { });
    }

    /// <summary>The confirmed return: the clock stops, the start page comes, the menu closes, and the game runs at normal speed.</summary>
    private void ConfirmReturnToStart()
    {
        TimeManager.Instance.isTimeMove = false;
        GameManager.Instance.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.startPage));
        CloseMenu();
        Host.Time.timeScale = 1f;
    }

    public void ToggleFullscreen(bool isToggle)
    {
        if (isToggle) Host.Screen.SetResolution(2560, 1440, true);
        else Host.Screen.SetResolution(defaultWidth, defaultHeight, false);
        var settings = GameManager.Instance.settings;
        settings.fullScreen = isToggle;
        settings.Changed();
    }

    private static void KeepVolume(float volume)
    {
        var settings = GameManager.Instance.settings;
        settings.musicVolume = Math.Clamp(volume, 0f, 1f);
        settings.Changed();
    }

    public void OpenGuid() => UIManager.instance?.OpenGuid();

    private void SetPauseOnFocusLoss(bool on) => GameManager.Instance.pauseOnFocusLoss = on;

    private void ShowVolume(float volume)
    {
        if (volumeValue != null) volumeValue.text = $"{MathF.Round(volume * 100f):0}%";
    }

    // A menu that goes without being closed (its window destroyed) still gives the speed back.
    protected override void OnDestroy()
    {
        if (closed) return;
        closed = true;
        Host.Time.timeScale = s;
        // Looked up, not made: the game manager may be gone already.
        gameObject.Scene?.FindObjectOfType<GameManager>()?.SaveSettings();
    }
}
