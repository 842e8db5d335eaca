namespace Vantorel;

/// <summary>The passengers of one room (a floor or a car) as cards, kept in step with the room's events.</summary>
public class PassengerRoomUI : SceneComponent
{
    public PassengerRoom? room;

    public virtual void SetRoom(PassengerRoom room) => this.room = room;
}
