using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Keeps a row of riders' cards within its view: as many whole cards as fit, in boarding order, and
/// when some do not, "+N" in the place after the last one, so that a full car never reads as one with
/// room to spare.
/// </summary>
public sealed class RiderOverflow : SceneComponent
{
    /// <summary>The riders' cards.</summary>
    public PassengerRoomUI? roomUI;
    /// <summary>The width the row has for its cards.</summary>
    public RectTransform? view;
    /// <summary>The count of the riders without a card in sight.</summary>
    public Text? moreText;
    public float cardWidth = PassengerCardTemplate.size.X;
    public float spacing = Theme.grid;
    /// <summary>The room the "+N" takes after the last card.</summary>
    public float moreWidth = 48f;

    private int moreShown = -1;

    /// <summary>The riders without a card in sight.</summary>
    public int Hidden { get; private set; }

    /// <summary>Whole cards that fit the view, with or without room kept for the count.</summary>
    public int Fits(bool withCount)
    {
        float width = view?.rect.width ?? 0f;
        if (withCount) width -= moreWidth + spacing;
        return Math.Max(0, (int)MathF.Floor((width + spacing) / (cardWidth + spacing)));
    }

    protected override void Update() => Refresh();

    /// <summary>Shows the cards that fit and hides the rest; the count follows (made again only when it changes).</summary>
    public void Refresh()
    {
        var room = roomUI?.room;
        int count = room?.Passengers.Count ?? 0;
        int shown = count <= Fits(false) ? count : Fits(true);
        if (room != null)
        {
            var riders = room.Passengers;
            for (int i = 0; i < riders.Count; i++)
                if (roomUI!.CardOf(riders[i]) is { IsDestroyed: false } card && card.gameObject.activeSelf != i < shown)
                    card.gameObject.SetActive(i < shown);
        }
        Hidden = count - shown;
        if (moreText == null) return;
        if (Hidden <= 0)
        {
            if (moreText.gameObject.activeSelf) moreText.gameObject.SetActive(false);
            moreShown = 0;
            return;
        }
        if (!moreText.gameObject.activeSelf) moreText.gameObject.SetActive(true);
        var rt = moreText.rectTransform;
        var at = new Vector2(shown * (cardWidth + spacing), rt.anchoredPosition.Y);
        if (rt.anchoredPosition != at) rt.anchoredPosition = at;
        if (Hidden == moreShown) return;
        moreShown = Hidden;
        moreText.text = CachedNumbers.Plus(Hidden);
    }
}
