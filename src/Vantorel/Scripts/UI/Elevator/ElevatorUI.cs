namespace Vantorel;

/// <summary>The car view in its shaft: the car's letter, at the car's height.</summary>
public sealed class ElevatorUI : SceneComponent
{
    public Elevator? elevator;

    public void Init(Elevator elevator) => this.elevator = elevator;
}
