using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The start page: Start, Continue, Setting and Quit, with cars riding their shafts and one car that
/// follows the pointer's height once the page has arrived. Every visit builds new buildings from
/// their records unless Continue is pressed.
/// </summary>
// The page library names this page by its template's path.
[System.Text.Json.Serialization.JsonConverter(typeof(TemplateComponentPath))]
public sealed class StartCanva : UIPage
{
    /// <summary>The buttons that slide away one after another when the page is left.</summary>
    public List<Button> buttons = new();
    /// <summary>Usable only when the save holds a building to go back to.</summary>
    public Button? continueButton;

    /// <summary>Local x the buttons slide to when the page is left.</summary>
    public const float ButtonExitX = -300f;

    protected override void Awake()
    {
        var canvas = GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
        if (canvas != null) canvas.worldCamera = Camera.main;
        var manager = GameManager.Instance;
        manager.isLoad = false;
        if (continueButton != null) continueButton.interactable = manager.CanContinue;
    }

    public void StartButton() => GameManager.Instance.StartCoroutine(ChangePage(Library.uiPageLibrary.chosenBuildingPage));

    public void ContinueButton()
    {
        var manager = GameManager.Instance;
        // A press that the running change would drop must not leave the load flag behind for a later choice.
        if (!manager.CanContinue || isChanging) return;
        manager.isLoad = true;
        manager.StartCoroutine(ChangePage(Library.uiPageLibrary.buildingPage));
    }

    public void SettingButton() => UIManager.instance?.OpenMenu();

    public void Quit() => Host.Quit();

    public override IEnumerator PageEnter()
    {
        AudioManager.Instance?.PlayBGM();
        // Deaf while it slides in, and its buttons look it, as every page's do.
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.interactable = false;
        yield return base.PageEnter();
        if (group != null) group.interactable = true;
        GetComponentInChildren<Start_FollowElevator>()?.BeginFollow();
    }

    public override IEnumerator PageExit()
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.interactable = false;
        foreach (var button in buttons)
        {
            if (button == null || button.IsDestroyed) continue;
            var rt = button.rectTransform;
            // The anchors stay put, so moving the anchored x by as much moves the local x.
            float end = ButtonExitX - (rt.localPosition.X - rt.anchoredPosition.X);
            yield return rt.TweenAnchorPosX(end, 0.2f).SetEase(Ease.InBack).SetUpdate(true).WaitForCompletion();
        }
        yield return base.PageExit();
    }
}
