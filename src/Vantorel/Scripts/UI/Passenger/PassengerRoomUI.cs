using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>The passengers of one room (a floor or a car) as cards, kept in step with the room's events, and the room's load.</summary>
public class PassengerRoomUI : SceneComponent
{
    public PassengerRoom? room;
    /// <summary>The parent of the cards.</summary>
    public RectTransform? passengerPool;
    /// <summary>The room's load, "weight/capacity"; optional.</summary>
    public Text? capacityText;
    protected readonly Dictionary<Passenger, PassengerUI> passenegrDic = new();
    public GameObject? passengerPre;

    // The load last written, so that the text is made again only when it changes.
    private int shownWeight = -1;
    private int shownCapacity = -1;

    /// <summary>The card of a passenger shown, or none.</summary>
    public PassengerUI? CardOf(Passenger passenger) => passenegrDic.GetValueOrDefault(passenger);

    public int CardCount => passenegrDic.Count;

    /// <summary>Shows a room in place of the one shown before.</summary>
    public void SetRoom(PassengerRoom room)
    {
        if (this.room != null) ResetRoom();
        this.room = room;
        var present = room.Passengers;
        for (int i = 0; i < present.Count; i++) AddPassenegr(present[i]);
        room.addPassengerEventHandler += AddPassenegr;
        room.removePassengerEventHandler += RemovePassenegr;
        UpdateCountText();
    }

    /// <summary>Lets the room go and removes every card at once.</summary>
    public void ResetRoom()
    {
        if (room != null)
        {
            room.addPassengerEventHandler -= AddPassenegr;
            room.removePassengerEventHandler -= RemovePassenegr;
        }
        foreach (var card in passenegrDic.Values)
            if (!card.IsDestroyed) Destroy(card.gameObject);
        passenegrDic.Clear();
        room = null;
        shownWeight = shownCapacity = -1;
        if (capacityText != null) capacityText.text = "";
    }

    public void AddPassenegr(Passenger passenger)
    {
        var card = PassenegrIn(passenger);
        if (card != null) passenegrDic[passenger] = card;
    }

    public void RemovePassenegr(Passenger passenger)
    {
        if (passenegrDic.TryGetValue(passenger, out var card) && !card.IsDestroyed) PassengerOut(card);
        passenegrDic.Remove(passenger);
    }

    protected override void Update() => UpdateCountText();

    /// <summary>The load as "weight/capacity" (3/8), written again only when either changes.</summary>
    public void UpdateCountText()
    {
        if (room == null || capacityText == null) return;
        int weight = room.weight, capacity = room.GetCapacity();
        if (weight == shownWeight && capacity == shownCapacity) return;
        shownWeight = weight;
        shownCapacity = capacity;
        capacityText.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{weight}/{capacity}");
    }

    /// <summary>A passenger's card, made under the pool.</summary>
    protected virtual PassengerUI? PassenegrIn(Passenger passenger)
    {
        if (passengerPre == null || passengerPool == null) return null;
        var card = Instantiate(passengerPre, passengerPool.gameObject).GetComponent<PassengerUI>();
        card?.Init(passenger);
        return card;
    }

    /// <summary>Removes a card at once.</summary>
    protected virtual void PassengerOut(PassengerUI passengerUI) => Destroy(passengerUI.gameObject);

    protected override void OnDestroy()
    {
        if (room == null) return;
        room.addPassengerEventHandler -= AddPassenegr;
        room.removePassengerEventHandler -= RemovePassenegr;
    }
}
