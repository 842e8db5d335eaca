using System.Globalization;
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The notices about the save file: that the progress could not be saved and why, shown again at
/// every failed try and gone once a write goes through; and, on the start page, that the running
/// building in a save too large to read was set aside. It answers the save status's changes.
/// </summary>
public sealed class SaveNoticeUI : SceneComponent
{
    public static TextKey FailedTitle => new("save.failedTitle");
    /// <summary>Under the reason on the building page: the game tries again by itself.</summary>
    public static string RetryInPlay => "\n" + Strings.Get("save.retryInPlay");
    /// <summary>Under the reason on the start page, where no clock runs.</summary>
    public static string RetryAtStart => "\n" + Strings.Get("save.retryAtStart");
    public static TextKey SetAsideTitle => new("save.setAsideTitle");

    /// <summary>The card that says the progress could not be saved, with its title and its reason.</summary>
    public RectTransform? failedCard;
    public Text? failedReason;
    /// <summary>The card that says a running building was set aside (on the start page only).</summary>
    public RectTransform? setAsideCard;
    public Text? setAsideBody;
    /// <summary>The start page's notices: the retry words for a page without a clock, and the set-aside card.</summary>
    public bool atStart;
    /// <summary>The gap between the two cards when both show.</summary>
    public float gap = 8f;

    private SaveStatus? status;
    private Localizer? localizer;
    private int shownTries;

    /// <summary>The reason a write failed, in the player's words.</summary>
    public static string ReasonOf(WriteProblem problem) => problem switch
    {
        WriteProblem.NoSpace => Strings.Get("save.noSpace"),
        WriteProblem.NoPermission => Strings.Get("save.noPermission"),
        WriteProblem.ReadOnly => Strings.Get("save.readOnly"),
        WriteProblem.DirectoryInTheWay => Strings.Get("save.directoryInTheWay"),
        WriteProblem.OtherInTheWay => Strings.Get("save.otherInTheWay"),
        _ => Strings.Get("save.otherProblem"),
    };

    /// <summary>What the set-aside card says about a save of <paramref name="bytes"/> bytes, kept in a copy aside or, when none could be made, where it is.</summary>
    public static string SetAsideText(long bytes, bool copied) =>
        Strings.Format(copied ? "save.setAsideCopied" : "save.setAsideKept", ("size", (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture)));

    protected override void OnEnable()
    {
        status = SaveStatus.Current;
        status.changed += Refresh;
        localizer = Strings.Of(Host);
        localizer.Changed += Refresh;
        // A try that failed before this page came is shown as the page arrives.
        shownTries = 0;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (status != null) status.changed -= Refresh;
        status = null;
        if (localizer != null) localizer.Changed -= Refresh;
        localizer = null;
    }

    /// <summary>Shows what the status holds; a failed try not shown yet pops the card again.</summary>
    public void Refresh()
    {
        if (status == null) return;
        bool failing = status.problem is not null;
        if (failedCard != null)
        {
            failedCard.gameObject.SetActive(failing);
            if (failing)
            {
                if (failedReason != null) failedReason.text = ReasonOf(status.problem!.Value) + (atStart ? RetryAtStart : RetryInPlay);
                if (status.failedTries != shownTries) Pop(failedCard);
            }
        }
        shownTries = status.failedTries;
        var setAside = atStart ? status.setAside : null;
        if (setAsideCard != null)
        {
            setAsideCard.gameObject.SetActive(setAside != null);
            if (setAside != null)
            {
                if (setAsideBody != null) setAsideBody.text = SetAsideText(setAside.bytes, setAside.keptAs != null);
                // Below the other card when both show, in its place when alone.
                float top = failing && failedCard != null ? failedCard.sizeDelta.Y + gap : 0f;
                setAsideCard.anchoredPosition = new Vector2(setAsideCard.anchoredPosition.X, -(top + setAsideCard.sizeDelta.Y / 2));
            }
        }
    }

    /// <summary>The card comes in again: it fades up and settles from a little smaller, in real time (the game may be paused).</summary>
    private static void Pop(RectTransform card)
    {
        var group = card.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.alpha = 0f;
            group.TweenAlpha(1f, Theme.feedback).SetUpdate(true);
        }
        card.localScale = new Vector3(Theme.pressScale, Theme.pressScale, 1f);
        card.TweenScale(1f, Theme.settle).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
