using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// The tutorial building's lesson. When the page opens on it, the guide locks the page and walks the
/// player through one step after another: each step frees only its own target, shows a caption of
/// what to do, and after a delay a hand that shows how; its continuation starts the next step. At
/// the end the lock is lifted and the building starts its normal run. Everything of the lesson is
/// hosted by the page, so leaving the page drops what is left of it; nothing of it is saved.
/// <para>
/// Its parts, each in a file of its own: the script of steps (GuideManager.Script.cs), the pieces the
/// steps are made of (GuideManager.Steps.cs), where the steps' targets are on the page
/// (GuideManager.Targets.cs), the caption (GuideManager.Caption.cs) and the lock of the page
/// (GuideManager.Lock.cs); this file holds what the lesson keeps and how it starts and ends.
/// </para>
/// </summary>
public sealed partial class GuideManager : SceneComponent
{
    private sealed class Statics { public GuideManager? instance; }

    /// <summary>The tutorial's guide while it runs.</summary>
    public static GuideManager? instance
    {
        get => HostServices.Of<Statics>().instance;
        set => HostServices.Of<Statics>().instance = value;
    }

    /// <summary>The hint hand's template.</summary>
    public GameObject? clickHandPre;
    /// <summary>The target of the speed-up lesson.</summary>
    public Button? accelerateButton;
    /// <summary>The settings menu's button: it stays usable through the lesson, so that the player can leave it.</summary>
    public Button? menuButton;
    /// <summary>The card that tells the lesson is over and what comes next.</summary>
    public NoticeCard? endCard;

    public static readonly TextKey EndTitle = new("guide.endTitle");
    public static readonly TextKey EndBody = new("guide.endBody");
    /// <summary>How long the last card stands, in real seconds.</summary>
    public const float EndSeconds = 8f;

    private Passenger? passenger;
    private BuildingUIManager? page;
    private Building? building;
    private OperationPanelUI? keypad;
    private bool running;
    private ClickButtonGuidEvent? speedUp;

    /// <summary>The script's step running now (its operation's name), or "" before and after the lesson.</summary>
    public string Step { get; private set; } = "";

    /// <summary>The guide step waiting for the player now, if any.</summary>
    public GuidEvent? Current { get; private set; }

    /// <summary>What the waiting step asks the player to click or drag (for a drag: the item), or nothing.</summary>
    public GameObject? Target { get; private set; }

    /// <summary>True from <see cref="Init"/> until the lesson hands over to normal play (or the page goes).</summary>
    public bool IsRunning => running;

    /// <summary>The lesson's one passenger, once it has come.</summary>
    public Passenger? LessonPassenger => passenger;

    private static UpgradeLibrary Upgrades => Library.upgraddeLibrary;

    /// <summary>Locks the page and starts the lesson from its first step.</summary>
    public void Init()
    {
        page = GetComponent<BuildingUIManager>();
        building = page?.Building ?? GameManager.buildingNow;
        if (page == null || building == null) return;
        instance = this;
        running = true;
        building.isGuideRunning = true;
        Lock();
        // The settings menu stays within reach, so that the lesson can be left through it.
        if (menuButton != null) SetTarget(TargetGroup(menuButton.gameObject), true);
        keypad = page.GetComponentInChildren<OperationPanelUI>(includeInactive: true);
        if (keypad != null) keypad.keysLocked = true;
        OpenCaption();
        Click(nameof(Init), Say(() => Strings.Get("guide.oneWay")), ModeButton(), 0.1f, true, true, ClickFloor);
    }

    /// <summary>The lesson is over or left: the lock is undone, the keys work again, the caption goes.</summary>
    private void Finish()
    {
        if (!running) return;
        running = false;
        Unlock();
        if (keypad != null && !keypad.IsDestroyed) keypad.keysLocked = false;
        if (building != null) building.isGuideRunning = false;
        CloseCaption();
    }

    /// <summary>The run ended before the lesson (its page is leaving): no delayed call or routine of the script runs any more.</summary>
    public void Abandon()
    {
        CancelInvoke();
        StopAllCoroutines();
    }

    protected override void OnDestroy()
    {
        CancelInvoke();
        // Hands on the top layer would outlive the page; the lesson's own steps end with it.
        var top = GameManager.Instance.topCanva;
        if (running && top != null && !top.IsDestroyed)
            foreach (var hand in top.GetComponentsInChildren<ClickHand>(includeInactive: true))
                if (!hand.IsDestroyed) Destroy(hand.gameObject);
        Finish();
        ReleaseLock();
        if (instance == this) instance = null;
    }
}
