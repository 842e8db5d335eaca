using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// A floor's queue: a newcomer's card walks in from the entry point to its place, a leaving card
/// shrinks away where it stands, and the others close up. Places are <see cref="startSpace"/> +
/// <see cref="space"/> × the passenger's order in the room, in the pool's local x; when the queue is
/// longer than the pool, the places draw closer together so that it stays inside, down to cards
/// side by side; the passengers beyond that wait out of sight at the queue's tail, counted by a
/// "+N" there, so that no card is ever drawn over another.
/// </summary>
public sealed class FloorPassenegrRoomUI : PassengerRoomUI
{
    /// <summary>Where a newcomer's card appears.</summary>
    public RectTransform? passenegrInPlace;
    /// <summary>From one place to the next, along x (negative: the queue runs leftward from its head).</summary>
    public float space = -44f;
    /// <summary>The local x of the first place.</summary>
    public float startSpace = -28f;
    /// <summary>The room a card needs beside its place, at the far end of the pool.</summary>
    public float cardWidth = 40f;
    /// <summary>Counts the passengers whose cards do not fit ("+N"), at the queue's tail.</summary>
    public Text? moreText;

    public const float walkTime = 0.5f;
    public const float leaveTime = 1f;

    private float placedWidth = -1f;
    private CardForm form;
    private int shown = int.MaxValue;
    private int moreShown = -1;

    /// <summary>The form the cards are laid out in (a row too low for the whole card shows less).</summary>
    public CardForm Form => form;

    /// <summary>How many passengers, from the queue's head, have their card in sight.</summary>
    public int ShownCount => Math.Min(shown, room?.Passengers.Count ?? 0);

    /// <summary>The places the pool holds with the cards side by side.</summary>
    private int Capacity
    {
        get
        {
            if (passengerPool == null) return int.MaxValue;
            float room = passengerPool.rect.width - MathF.Abs(startSpace) - cardWidth * 0.5f;
            return room < 0f ? 1 : 1 + (int)(room / cardWidth);
        }
    }

    /// <summary>The local x of a place, drawn closer together when the room's queue does not fit the pool.</summary>
    public float PlaceOf(int order)
    {
        float step = space, first = startSpace;
        int count = room?.Passengers.Count ?? 0;
        int capacity = Capacity;
        if (count > capacity) return first + MathF.Sign(space) * cardWidth * order;
        if (passengerPool != null && count > 1)
        {
            float room = passengerPool.rect.width - MathF.Abs(first) - cardWidth * 0.5f;
            float fit = MathF.Max(0f, room) / (count - 1);
            if (fit < MathF.Abs(step)) step = MathF.Sign(space) * fit;
        }
        return first + step * order;
    }

    /// <summary>Lays the cards out in a form (the row's height changed with the view's zoom).</summary>
    public void SetForm(CardForm to)
    {
        if (form == to) return;
        form = to;
        foreach (var card in passenegrDic.Values)
            if (!card.IsDestroyed) card.SetForm(to);
        PlaceMore();
    }

    protected override PassengerUI? PassenegrIn(Passenger passenger)
    {
        if (passengerPre == null || passengerPool == null) return null;
        var card = Instantiate(passengerPre, passengerPool.gameObject).GetComponent<PassengerUI>();
        if (card == null) return null;
        if (passenegrInPlace != null) card.Rect.position = passenegrInPlace.position;
        card.SetForm(form);
        card.Init(passenger);
        // A newcomer can make the queue longer than the pool: everybody draws closer (the newcomer
        // is not among the recorded cards yet).
        if (NeedsSqueeze()) CloseUp();
        ShowWithin(card, passenger.GetOrder());
        PlaceMore();
        card.WalkTo(PlaceOf(passenger.GetOrder()), walkTime);
        return card;
    }

    protected override void PassengerOut(PassengerUI passengerUI)
    {
        // One standing in the queue steps past its head, towards the cars, as it shrinks; one still
        // on its way in shrinks where it is.
        bool standing = !passengerUI.IsWalking;
        passengerUI.StopWalking();
        passengerUI.ShrinkAway(leaveTime);
        if (standing) passengerUI.WalkTo(PlaceOf(-1), walkTime);
        CloseUp();
    }

    /// <summary>Every card that stays walks to its passenger's present place; the ones past the pool's room wait out of sight.</summary>
    private void CloseUp()
    {
        foreach (var (passenger, card) in passenegrDic)
        {
            if (card.IsDestroyed || card.IsLeaving) continue;
            int order = passenger.GetOrder();
            ShowWithin(card, order);
            card.WalkTo(PlaceOf(order), walkTime);
        }
        placedWidth = passengerPool?.rect.width ?? -1f;
        PlaceMore();
    }

    /// <summary>How many cards are in sight: all when they fit side by side, else one place fewer than fit, the last place counting the rest.</summary>
    private int Shown()
    {
        int count = room?.Passengers.Count ?? 0;
        int capacity = Capacity;
        return count > capacity ? Math.Max(0, capacity - 1) : int.MaxValue;
    }

    private void ShowWithin(PassengerUI card, int order)
    {
        shown = Shown();
        bool inSight = order < shown;
        if (card.gameObject.activeSelf != inSight) card.gameObject.SetActive(inSight);
    }

    /// <summary>The "+N" at the place after the last card in sight, while some wait out of sight.</summary>
    private void PlaceMore()
    {
        if (moreText == null) return;
        shown = Shown();
        int count = room?.Passengers.Count ?? 0;
        int more = shown == int.MaxValue ? 0 : count - shown;
        if (more <= 0)
        {
            if (moreText.gameObject.activeSelf) moreText.gameObject.SetActive(false);
            moreShown = 0;
            return;
        }
        if (!moreText.gameObject.activeSelf) moreText.gameObject.SetActive(true);
        if (more != moreShown)
        {
            moreText.text = CachedNumbers.Plus(more);
            moreShown = more;
        }
        var rt = moreText.rectTransform;
        var at = new Vector2(PlaceOf(shown), form == CardForm.compact ? 0f : PassengerCardTemplate.SizeOf(form).Y * 0.4f);
        if (rt.anchoredPosition != at) rt.anchoredPosition = at;
    }

    private bool NeedsSqueeze()
    {
        int count = room?.Passengers.Count ?? 0;
        return passengerPool != null && count > 1 && PlaceOf(count - 1) != startSpace + space * (count - 1);
    }

    protected override void Update()
    {
        base.Update();
        // A resized window changes the pool's width, and with it how close a long queue stands.
        if (passengerPool == null) return;
        float width = passengerPool.rect.width;
        if (MathF.Abs(width - placedWidth) <= 0.5f) return;
        if (passenegrDic.Count > 1) CloseUp();
        placedWidth = width;
    }
}
