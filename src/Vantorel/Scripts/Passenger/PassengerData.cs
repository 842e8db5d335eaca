namespace Vantorel.Model;

/// <summary>A kind of person: weight, patience, colour, routine, target rules and the visitor and disability flags.</summary>
public sealed class PassengerData : DataAsset
{
    public string ID = "";
    /// <summary>The key of the kind's name in the string tables.</summary>
    public string nameKey = "";
    public Color color = Color.white;
    public int weight = 1;
    public float patient = 60f;
    /// <summary>How far one person's patience may lie from <see cref="patient"/>, either way, in game seconds.</summary>
    public float patientSpread;
    public HumanPattern? enterPattern;
    public List<HumanPatternWrap> humanPatterns = new();
    public bool isVisitor;
    public bool isDisability;
    public List<HumanTarget> targets = new();

    /// <summary>
    /// One trip's patience: drawn evenly within the kind's spread, so that people who began to wait
    /// together do not all run out in the same instant.
    /// </summary>
    public float DrawPatient() =>
        patientSpread > 0f ? RandomSource.Shared.Range(patient - patientSpread, patient + patientSpread) : patient;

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
