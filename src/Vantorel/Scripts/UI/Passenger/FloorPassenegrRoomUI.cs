using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// A floor's queue: a newcomer's card walks in from the entry point to its place, a leaving card
/// shrinks away where it stands, and the others close up. Places are <see cref="startSpace"/> +
/// <see cref="space"/> × the passenger's order in the room, in the pool's local x; when the queue is
/// longer than the pool, the places draw closer together so that it stays inside.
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
    /// <summary>The cards' scale (below 1 in a floor lower than a card); the places scale with it.</summary>
    public float cardScale = 1f;

    public const float walkTime = 0.5f;
    public const float leaveTime = 1f;

    private float placedWidth = -1f;

    /// <summary>The local x of a place, drawn closer together when the room's queue does not fit the pool.</summary>
    public float PlaceOf(int order)
    {
        float step = space * cardScale, first = startSpace * cardScale;
        int count = room?.Passengers.Count ?? 0;
        if (passengerPool != null && count > 1)
        {
            float room = passengerPool.rect.width - MathF.Abs(first) - cardWidth * cardScale * 0.5f;
            float fit = MathF.Max(0f, room) / (count - 1);
            if (fit < MathF.Abs(step)) step = MathF.Sign(space) * fit;
        }
        return first + step * order;
    }

    protected override PassengerUI? PassenegrIn(Passenger passenger)
    {
        if (passengerPre == null || passengerPool == null) return null;
        var card = Instantiate(passengerPre, passengerPool.gameObject).GetComponent<PassengerUI>();
        if (card == null) return null;
        if (passenegrInPlace != null) card.Rect.position = passenegrInPlace.position;
        card.Rect.localScale = new System.Numerics.Vector3(cardScale, cardScale, 1f);
        card.Init(passenger);
        // A newcomer can make the queue longer than the pool: everybody draws closer.
        if (NeedsSqueeze()) CloseUp();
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

    /// <summary>Every card that stays walks to its passenger's present place.</summary>
    private void CloseUp()
    {
        foreach (var (passenger, card) in passenegrDic)
            if (!card.IsDestroyed && !card.IsLeaving) card.WalkTo(PlaceOf(passenger.GetOrder()), walkTime);
        placedWidth = passengerPool?.rect.width ?? -1f;
    }

    private bool NeedsSqueeze()
    {
        int count = room?.Passengers.Count ?? 0;
        return passengerPool != null && count > 1 && PlaceOf(count - 1) != (startSpace + space * (count - 1)) * cardScale;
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
