namespace Vantorel.Model;

/// <summary>How people of one kind come into a building: some at the start, then more at random intervals.</summary>
public sealed class PassengerFlowData
{
    public PassengerData? passenger;
    public int initCount;
    /// <summary>The game seconds over which the first <see cref="initCount"/> people come in, at random moments; 0: all at once.</summary>
    public float initSpread;
    public int startDay;
    public bool isRun;
    public float minInterval = 1f;
    public float maxInterval = 30f;

    /// <param name="restored">A building continued from the save: its people are already there, none are added at once.</param>
    public void StartRun(Building building, Floor? floor, bool restored = false)
    {
        if (!restored)
        {
            if (initSpread > 0f && initCount > 0) building.RunRoutine(ComeInSpread(building, floor));
            else
                for (int i = 0; i < initCount; i++) building.AddHuman(passenger, floor);
        }
        if (isRun && passenger != null)
            building.RunRoutine(passenger.HumanEnetr(building, minInterval, maxInterval, startDay, floor));
    }

    /// <summary>
    /// The first people, each at a random moment within <see cref="initSpread"/>: a new floor fills
    /// over a few minutes instead of sending its whole crowd to the cars in one tick.
    /// </summary>
    private IEnumerator ComeInSpread(Building building, Floor? floor)
    {
        var moments = new float[initCount];
        for (int i = 0; i < moments.Length; i++) moments[i] = RandomSource.Shared.Range(0f, initSpread);
        Array.Sort(moments);
        var arrivals = new ChainedWait();
        arrivals.Restart();
        float last = 0f;
        foreach (float at in moments)
        {
            if (at > last && !arrivals.Advance(at - last)) yield return arrivals.Wait;
            last = at;
            building.AddHuman(passenger, floor);
        }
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

    /// <summary>The load-time check of the spread of the first arrivals, which applies to flows that run or not.</summary>
    public void ValidateSpread(DesignerDataCheck check, DataAsset owner, string field)
    {
        check.Require(float.IsFinite(initSpread) && initSpread >= 0f, owner, field + ".initSpread", $"{initSpread} is not a span of 0 game seconds or more");
    }
}
