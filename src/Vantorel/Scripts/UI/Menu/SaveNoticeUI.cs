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
    public const string FailedTitle = "进度没能保存";
    /// <summary>Under the reason on the building page: the game tries again by itself.</summary>
    public const string RetryInPlay = "\n每过一个游戏小时会自动再试一次。";
    /// <summary>Under the reason on the start page, where no clock runs.</summary>
    public const string RetryAtStart = "\n进入大楼后，每过一个游戏小时会自动再试一次。";
    public const string SetAsideTitle = "存档太大，进行中的大楼没有读取";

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
    private int shownTries;

    /// <summary>The reason a write failed, in the player's words.</summary>
    public static string ReasonOf(WriteProblem problem) => problem switch
    {
        WriteProblem.NoSpace => "磁盘已满，存档写不进去。",
        WriteProblem.NoPermission => "没有写入存档文件夹的权限。",
        WriteProblem.ReadOnly => "存档所在的磁盘是只读的。",
        WriteProblem.DirectoryInTheWay => "存档的位置被一个同名文件夹占用了。",
        WriteProblem.OtherInTheWay => "存档的位置被一个不是文件的东西占用了。",
        _ => "写入存档时出错了。",
    };

    /// <summary>What the set-aside card says about a save of <paramref name="bytes"/> bytes, kept in a copy aside or, when none could be made, where it is.</summary>
    public static string SetAsideText(long bytes, bool copied) =>
        string.Create(CultureInfo.InvariantCulture, $"存档文件有 {bytes / (1024.0 * 1024.0):0.#} MB，{(copied ? "原文件已另存在存档文件夹里" : "原文件还在存档文件夹里，没有改动")}。\n最高分和已解锁的大楼都保留了。");

    protected override void OnEnable()
    {
        status = SaveStatus.Current;
        status.changed += Refresh;
        // A try that failed before this page came is shown as the page arrives.
        shownTries = 0;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (status != null) status.changed -= Refresh;
        status = null;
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
