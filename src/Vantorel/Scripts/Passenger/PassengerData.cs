namespace Vantorel.Model;

/// <summary>A kind of person: weight, patience, colour, routine, target rules and the visitor and disability flags.</summary>
public sealed class PassengerData : DataAsset
{
    public string ID = "";
    public Color color = Color.white;
    public int weight = 1;
    public float patient = 60f;
    public HumanPattern? enterPattern;
    public List<HumanPatternWrap> humanPatterns = new();
    public bool isVisitor;
    public bool isDisability;
    public List<HumanTarget> targets = new();

    /// <summary>The entry routine of a flow: from day <paramref name="initDay"/> on, one newcomer after every random interval.</summary>
    public IEnumerator HumanEnetr(Building building, float minInterval, float maxInterval, int initDay, Floor? target)
    {
        var clock = TimeManager.Instance;
        while (clock.days < initDay) yield return null;
        // Each interval runs from the last arrival's moment, not from the frame that saw it.
        var arrivals = new ChainedWait();
        arrivals.Restart();
        while (true)
        {
            float interval = RandomSource.Shared.Range(minInterval, maxInterval);
            if (interval <= 0f)
            {
                // No interval at all: one newcomer a frame, never a whole crowd inside one.
                yield return null;
                arrivals.Restart();
            }
            else if (!arrivals.Advance(interval)) yield return arrivals.Wait;
            building.AddHuman(this, target);
        }
    }
}
