namespace Vantorel.Model;

/// <summary>How people of one kind come into a building: some at the start, then more at random intervals.</summary>
public sealed class PassengerFlowData
{
    public PassengerData? passenger;
    public int initCount;
    public int startDay;
    public bool isRun;
    public float minInterval = 1f;
    public float maxInterval = 30f;

    /// <param name="restored">A building continued from the save: its people are already there, none are added at once.</param>
    public void StartRun(Building building, Floor? floor, bool restored = false)
    {
        if (!restored)
            for (int i = 0; i < initCount; i++) building.AddHuman(passenger, floor);
        if (isRun && passenger != null)
            building.RunRoutine(passenger.HumanEnetr(building, minInterval, maxInterval, startDay, floor));
    }

    /// <summary>The load-time check of this entry of <paramref name="owner"/>'s flow list.</summary>
    public void Validate(DesignerDataCheck check, DataAsset owner, string field)
    {
        if (!isRun) return;
        // The arrival routine belongs to the kind: a running flow without one would bring nobody, silently.
        check.Require(passenger != null, owner, field + ".passenger", "a flow that keeps bringing people in needs the kind it brings");
        check.Require(float.IsFinite(minInterval) && minInterval >= 0f, owner, field + ".minInterval", $"{minInterval} is not a wait of 0 game seconds or more");
        check.Require(float.IsFinite(maxInterval) && maxInterval >= 0f, owner, field + ".maxInterval", $"{maxInterval} is not a wait of 0 game seconds or more");
    }
}
