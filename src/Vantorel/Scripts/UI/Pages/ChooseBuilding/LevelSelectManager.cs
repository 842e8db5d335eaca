using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The building selection page: one card per building of the library in a view that comes to rest
/// with one card centred; Choose plays the card centred at the moment of the click, Back returns to
/// the start page. Every building can be chosen.
/// </summary>
// The page library names this page by its template's path.
[System.Text.Json.Serialization.JsonConverter(typeof(TemplateComponentPath))]
public sealed class LevelSelectManager : UIPage
{
    /// <summary>The buttons that fly in one after another on entry and drop away on exit.</summary>
    public List<Button> buttons = new();
    /// <summary>The card template.</summary>
    public GameObject? buildingModelPre;
    /// <summary>Where the cards are cloned: the scroll view's content.</summary>
    public GameObject? buildingModelPool;
    /// <summary>The cards in order.</summary>
    public List<RectTransform> levelUIElements = new();
    public Button? choseButton;
    public int currentLevelID = 1;
    /// <summary>The part of the page that does not scroll; faded in and out.</summary>
    public CanvasGroup? staticPart;
    public ScrollSnap? snap;

    /// <summary>Slide distances of the entry and the exit, in reference units.</summary>
    public const float EnterFrom = 3200f;
    public const float ExitTo = 3000f;
    /// <summary>How far the buttons drop when the page is left.</summary>
    public const float ButtonDrop = 1000f;

    private float paddedFor = -1f;
    private RectTransform? markedCard;
    /// <summary>The line under the title; on the very first start it points to the tutorial instead.</summary>
    public Text? hint;

    public static string FirstStartHint => Strings.Get("select.firstStart");

    /// <summary>The card marked as the choice: the one centred in the view.</summary>
    public RectTransform? MarkedCard => markedCard;

    /// <summary>No best score anywhere and no saved run: the player has not played yet.</summary>
    public static bool IsFirstStart(GameManager manager) => manager.buildingSavaData == null && manager.scores.Values.All(s => s == 0);

    protected override void Awake()
    {
        choseButton?.onClick.AddListener(Choose);
        snap?.onValueChanged.AddListener(OnScrolled);
    }

    protected override void Update()
    {
        KeepEndsCentrable();
        MarkCentred();
    }

    /// <summary>The card nearest the view's centre wears the choice's mark; the mark moves with the view.</summary>
    private void MarkCentred()
    {
        if (snap == null) return;
        var centred = snap.NearestChild();
        if (centred == markedCard) return;
        markedCard?.GetComponent<BuildingModel>()?.SetChosen(false);
        markedCard = centred;
        centred?.GetComponent<BuildingModel>()?.SetChosen(true);
    }

    public void AddModel(BuildingData buildingData, int maxScore)
    {
        if (buildingModelPre == null || buildingModelPool == null) return;
        var card = Instantiate(buildingModelPre, buildingModelPool);
        card.name = buildingData.name;
        card.GetComponent<BuildingModel>()?.Init(buildingData, maxScore);
        var rt = card.GetComponent<RectTransform>();
        if (rt != null) levelUIElements.Add(rt);
    }

    private void OnScrolled(Vector2 position) => SetData();

    /// <summary>Takes the card the last snap chose as the choice; nothing before the first snap.</summary>
    public void SetData()
    {
        if (snap?.snapNow is not { } chosen || chosen.IsDestroyed) return;
        int index = levelUIElements.IndexOf(chosen);
        if (index < 0) return;
        var model = chosen.GetComponent<BuildingModel>();
        if (model?.buildingData != null) GameManager.Instance.buildingData = model.buildingData;
        currentLevelID = index;
    }

    /// <summary>Tweens a card's anchored height to half its parent's height above (or below) in 2 seconds; not waited for.</summary>
    public void Move(RectTransform rect, bool isUp)
    {
        float height = rect.parent?.rect.height ?? 0f;
        rect.TweenAnchorPosY((isUp ? 0.5f : -0.5f) * height, 2f).SetEase(Ease.InOutCubic).SetUpdate(true);
    }

    public void Back() => GameManager.Instance.StartCoroutine(ChangePage(Library.uiPageLibrary.startPage));

    /// <summary>Plays the building of the card centred now, even while the view still glides.</summary>
    public void Choose()
    {
        if (isChanging) return;
        if (snap?.NearestChild() is { } centred)
        {
            int index = levelUIElements.IndexOf(centred);
            if (index >= 0) currentLevelID = index;
        }
        if (currentLevelID < 0 || currentLevelID >= levelUIElements.Count) return;
        var model = levelUIElements[currentLevelID].GetComponent<BuildingModel>();
        if (model?.buildingData == null) return;
        var manager = GameManager.Instance;
        manager.buildingData = model.buildingData;
        // A choice always builds from the record.
        manager.isLoad = false;
        manager.StartCoroutine(ChangePage(Library.uiPageLibrary.buildingPage));
    }

    public override IEnumerator PageEnter()
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.interactable = false;
        var manager = GameManager.Instance;
        foreach (var building in Library.buildingLibrary.all)
            AddModel(building, manager.scores.TryGetValue(building, out int best) ? best : 0);
        if (staticPart != null) staticPart.alpha = 0f;
        KeepEndsCentrable();
        Canvas.ForceUpdateCanvases();

        // The second card is the first choice (a library of one building offers its only one); a
        // player who has never played is shown the tutorial, the first card, and told why.
        bool first = IsFirstStart(manager) && levelUIElements.Count > 0;
        currentLevelID = first ? 0 : Math.Min(1, Math.Max(0, levelUIElements.Count - 1));
        if (first && hint != null)
        {
            hint.text = FirstStartHint;
            hint.color = Theme.ink;
            hint.fontWeight = FontWeight.Bold;
        }
        var content = snap?.content;
        if (snap != null && content != null && content.childCount > 0)
            yield return snap.SnapToCenter(content.GetChild(Math.Min(currentLevelID, content.childCount - 1))!);

        staticPart?.TweenAlpha(1f, 1f).SetEase(Ease.OutQuad).SetUpdate(true);
        yield return null;
        if (movePart != null)
        {
            float x = movePart.anchoredPosition.X;
            movePart.anchoredPosition = new Vector2(x, EnterFrom);
            yield return movePart.TweenAnchorPos(new Vector2(x, 0f), 1f).SetEase(Ease.OutQuad).SetUpdate(true).WaitForCompletion();
        }
        foreach (var button in buttons)
        {
            if (button == null || button.IsDestroyed) continue;
            yield return button.rectTransform.TweenAnchorPosY(0f, 0.2f).SetEase(Ease.OutBack).SetUpdate(true).WaitForCompletion();
        }
        if (group != null) group.interactable = true;
    }

    public override IEnumerator PageExit()
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.interactable = false;
        foreach (var button in buttons)
        {
            if (button == null || button.IsDestroyed) continue;
            var rt = button.rectTransform;
            yield return rt.TweenAnchorPosY(rt.anchoredPosition.Y - ButtonDrop, 0.2f).SetEase(Ease.InBack).SetUpdate(true).WaitForCompletion();
        }
        // The cards leave the row: its layout would put them back. The row keeps its width and the
        // view its place, or the content would shrink to nothing and slide every card sideways.
        var row = buildingModelPool?.GetComponent<LayoutGroup>();
        if (row != null) row.enabled = false;
        var fitter = buildingModelPool?.GetComponent<ContentSizeFitter>();
        if (fitter != null) fitter.enabled = false;
        if (snap != null)
        {
            snap.StopSnapping();
            snap.StopMovement();
            snap.enabled = false;
        }
        var chosen = currentLevelID >= 0 && currentLevelID < levelUIElements.Count ? levelUIElements[currentLevelID] : null;
        foreach (var card in levelUIElements)
            if (card != chosen && !card.IsDestroyed) Move(card, true);
        staticPart?.TweenAlpha(0f, 2f).SetUpdate(true);
        if (movePart != null)
            yield return movePart.TweenAnchorPosY(ExitTo, 2f).SetEase(Ease.InCirc).SetUpdate(true).WaitForCompletion();
        if (Camera.main is { } camera) camera.position = new Vector3(0f, camera.position.Y, camera.position.Z);
        Destroy(gameObject);
    }

    /// <summary>
    /// Pads the row of cards so that the first and the last card can stand in the view's centre,
    /// whatever the window's shape makes the view's width.
    /// </summary>
    private void KeepEndsCentrable()
    {
        if (snap?.content == null || buildingModelPool == null || levelUIElements.Count == 0) return;
        if (buildingModelPool.GetComponent<HorizontalLayoutGroup>() is not { enabled: true } row) return;
        float width = snap.viewRect.rect.width;
        if (width == paddedFor) return;
        paddedFor = width;
        float card = levelUIElements[0].sizeDelta.X;
        float side = MathF.Max(0f, (width - card) / 2f);
        var padding = row.padding;
        row.padding = new RectOffset(side, side, padding.top, padding.bottom);
    }
}
