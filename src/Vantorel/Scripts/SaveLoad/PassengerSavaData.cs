namespace Vantorel.Model;

public sealed class PassengerSavaData
{
    public float waittingTime;
    /// <summary>Floor number of the trip's target; 0 means no trip.</summary>
    public int target;

    public PassengerSavaData() { }

    public PassengerSavaData(float waittingTime, int target)
    {
        this.waittingTime = waittingTime;
        this.target = target;
    }
}
