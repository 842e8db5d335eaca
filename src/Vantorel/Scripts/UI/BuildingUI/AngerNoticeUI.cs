using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The card under the top bar at the run's first anger: what happened and what to do, in one line
/// each. It goes by itself after <see cref="ShowSeconds"/> of real time (the game may stand still),
/// never catches the pointer, and goes at once when the run ends.
/// </summary>
public sealed class AngerNoticeUI : SceneComponent
{
    public const string Title = "有乘客等得太久，生气了";
    public const string Body = "生气的乘客到 3 位，这一局就结束：把闪红的楼层加进电梯的停靠。";
    /// <summary>How long the card stays, in real seconds, before it fades.</summary>
    public const float ShowSeconds = 6f;

    /// <summary>The card itself, hidden until the first anger.</summary>
    public RectTransform? card;
    private Building? building;
    private Routine showing;
    private bool shownThisRun;

    /// <summary>Whether the card is on screen (arriving, standing or fading).</summary>
    public bool IsShown => card != null && card.gameObject.activeSelf;

    public void Init(Building building)
    {
        if (this.building == building) return;
        Unsubscribe();
        this.building = building;
        // A run continued from the save that had its first anger already is not told again.
        shownThisRun = building.angryCount > 0;
        building.passengerAngryEvent += OnAngry;
    }

    private void OnAngry(Passenger passenger, AngerOutcome outcome)
    {
        if (outcome == AngerOutcome.endsRun)
        {
            Hide();
            return;
        }
        if (outcome != AngerOutcome.inPlay || shownThisRun) return;
        shownThisRun = true;
        showing.Stop();
        showing = StartCoroutine(Show());
    }

    private IEnumerator Show()
    {
        if (card == null) yield break;
        var group = card.GetComponent<CanvasGroup>()!;
        card.gameObject.SetActive(true);
        group.alpha = 0f;
        group.TweenAlpha(1f, Theme.feedback).SetUpdate(true);
        card.localScale = new Vector3(Theme.pressScale, Theme.pressScale, 1f);
        card.TweenScale(1f, Theme.settle).SetEase(Ease.OutBack).SetUpdate(true);
        yield return Waits.Realtime(ShowSeconds);
        yield return group.TweenAlpha(0f, Theme.settle).SetUpdate(true).WaitForCompletion();
        card.gameObject.SetActive(false);
    }

    private void Hide()
    {
        showing.Stop();
        if (card == null) return;
        Host.Tweens.Kill(card);
        if (card.GetComponent<CanvasGroup>() is { } group) Host.Tweens.Kill(group);
        card.gameObject.SetActive(false);
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (building != null) building.passengerAngryEvent -= OnAngry;
        building = null;
    }
}
