using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The run's first anger told in a <see cref="NoticeCard"/>: what happened and what to do, in one
/// line each. It goes by itself, and at once when the run ends.
/// </summary>
public sealed class AngerNoticeUI : SceneComponent
{
    public static readonly TextKey Title = new("anger.title");
    public static readonly TextKey Body = new("anger.body");
    /// <summary>How long the card stays, in real seconds, before it fades.</summary>
    public const float ShowSeconds = 6f;

    public NoticeCard? notice;
    private Building? building;
    private bool shownThisRun;

    /// <summary>The card itself.</summary>
    public RectTransform? card => notice?.card;

    /// <summary>Whether the card is on screen (arriving, standing or fading).</summary>
    public bool IsShown => notice != null && notice.IsShown;

    public void Init(Building building)
    {
        if (this.building == building) return;
        Unsubscribe();
        this.building = building;
        // A run continued from the save that had its first anger already is not told again.
        shownThisRun = building.angryCount > 0;
        building.passengerAngryEvent += OnAngry;
    }

    private void OnAngry(Passenger passenger, AngerOutcome outcome)
    {
        if (outcome == AngerOutcome.endsRun)
        {
            notice?.Hide();
            return;
        }
        if (outcome != AngerOutcome.inPlay || shownThisRun) return;
        shownThisRun = true;
        notice?.Show();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (building != null) building.passengerAngryEvent -= OnAngry;
        building = null;
    }
}
