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
        while (true)
        {
            yield return Waits.Seconds(RandomSource.Shared.Range(minInterval, maxInterval));
            building.AddHuman(this, target);
        }
    }
}
