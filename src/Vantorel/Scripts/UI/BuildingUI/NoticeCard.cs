using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// A short card over the building view that goes by itself: it comes in, stands for
/// <see cref="showSeconds"/> of real time (the game may stand still meanwhile) and fades. It never
/// catches the pointer. The run's first anger and the lesson's end are told this way.
/// </summary>
public sealed class NoticeCard : SceneComponent
{
    /// <summary>The card itself, hidden until shown.</summary>
    public RectTransform? card;
    /// <summary>How long the card stands, in real seconds, before it fades.</summary>
    public float showSeconds = 6f;
    private Routine showing;

    /// <summary>Whether the card is on screen (arriving, standing or fading).</summary>
    public bool IsShown => card != null && card.gameObject.activeSelf;

    /// <summary>Shows the card anew (from its start, if it was showing).</summary>
    public void Show()
    {
        showing.Stop();
        showing = StartCoroutine(Showing());
    }

    /// <summary>Takes the card away at once.</summary>
    public void Hide()
    {
        showing.Stop();
        if (card == null) return;
        Host.Tweens.Kill(card);
        if (card.GetComponent<CanvasGroup>() is { } group) Host.Tweens.Kill(group);
        card.gameObject.SetActive(false);
    }

    private IEnumerator Showing()
    {
        if (card == null) yield break;
        var group = card.GetComponent<CanvasGroup>()!;
        card.gameObject.SetActive(true);
        group.alpha = 0f;
        group.TweenAlpha(1f, Theme.feedback).SetUpdate(true);
        card.localScale = new Vector3(Theme.pressScale, Theme.pressScale, 1f);
        card.TweenScale(1f, Theme.settle).SetEase(Ease.OutBack).SetUpdate(true);
        yield return Waits.Realtime(showSeconds);
        yield return group.TweenAlpha(0f, Theme.settle).SetUpdate(true).WaitForCompletion();
        card.gameObject.SetActive(false);
    }
}
