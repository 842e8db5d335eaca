using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The morning award: a window that holds the game still and offers a few upgrade cards, drawn by
/// weight without repetition (or the fixed list the tutorial gives). The first card clicked is the
/// player's; the window gives back the speed it found and fades away.
/// </summary>
public sealed class UpgradAwardUI : SceneComponent
{
    public Building? building;
    /// <summary>How many cards a daily award draws.</summary>
    public int upgradCount = 2;
    public readonly List<UpgradAward> upgradAwards = new();
    public GameObject? awardPre;
    public RectTransform? awardPool;
    /// <summary>The window's heading ("a new day" for the morning award; the tutorial says what its award is for).</summary>
    public Text? title;
    /// <summary>The day ahead, told beside the cards.</summary>
    public BriefingUI? briefing;
    /// <summary>Lays the window out for the canvas's width.</summary>
    public AwardFit? fit;
    /// <summary>What a daily award can offer, each kind with its weight.</summary>
    public List<WeightedItem<Upgrad>> upgradesWhiteList = new();
    private float s;

    private bool closed;

    /// <summary>The time scale the window found when it opened, and gives back when it closes.</summary>
    public float TimeScaleFound => s;

    /// <summary>True once a card has been taken (or the window was closed otherwise).</summary>
    public bool IsClosed => closed;

    /// <summary>
    /// What a daily award can draw from <paramref name="list"/>: the distinct kinds whose weights add
    /// up to more than 0, less the new car when <paramref name="noFreeShaft"/>. Fills
    /// <paramref name="drawable"/> with the list to draw from and returns the number of distinct kinds in it.
    /// </summary>
    public static int Drawable(List<WeightedItem<Upgrad>> list, bool noFreeShaft, List<WeightedItem<Upgrad>> drawable)
    {
        drawable.Clear();
        var carKind = Library.upgraddeLibrary.elevator;
        foreach (var entry in list)
        {
            if (entry?.Item == null) continue;
            // Every entry for the new car goes, not only the first: it would have nowhere to stand.
            if (noFreeShaft && entry.Item == carKind) continue;
            drawable.Add(entry);
        }
        int kinds = 0;
        for (int i = 0; i < drawable.Count; i++)
        {
            var item = drawable[i].Item;
            bool seen = false;
            float weight = 0f;
            for (int j = 0; j < drawable.Count; j++)
            {
                if (drawable[j].Item != item) continue;
                if (j < i)
                {
                    seen = true;
                    break;
                }
                weight += drawable[j].Weight;
            }
            if (!seen && weight > 0f) kinds++;
        }
        return kinds;
    }

    /// <summary>True when a new car of <paramref name="building"/> would have no shaft to stand in.</summary>
    public static bool NoFreeShaft(Building building) =>
        GameManager.buildingUINow is not { } page || page.shaftsNotUsed.Count == 0 || building.elevators.Count >= building.data.shaftCount;

    /// <summary>
    /// The cards a daily award offers for <paramref name="building"/> now: as many as it shows, or
    /// fewer when fewer kinds can be drawn (none at all: the award does not open).
    /// </summary>
    public List<Upgrad> Draw(Building building)
    {
        var drawable = new List<WeightedItem<Upgrad>>();
        int kinds = Drawable(UpgradOffer.Live(building, upgradesWhiteList), NoFreeShaft(building), drawable);
        upgradesWhiteList = drawable;
        return M_Math.GetUniqueRandomItems(drawable, Math.Min(upgradCount, kinds));
    }

    /// <summary>
    /// Opens the award for <paramref name="building"/>: the game stops, and one card is shown per
    /// upgrade of <paramref name="upgrads"/>, or of a daily draw when none is given.
    /// </summary>
    public UpgradAwardUI Init(Building building, List<Upgrad>? upgrads = null)
    {
        var time = Host.Time;
        s = time.timeScale;
        time.timeScale = 0f;
        this.building = building;
        // This award's own copy: taking the new car out touches no other award.
        upgradesWhiteList = new List<WeightedItem<Upgrad>>(upgradesWhiteList);
        upgrads ??= Draw(building);
        // Which cards a player was offered is what a report of an odd award needs first.
        var offered = new string[upgrads.Count];
        for (int i = 0; i < offered.Length; i++) offered[i] = upgrads[i]?.name ?? "(none)";
        Logger.Current.Info($"The award of day {TimeManager.Instance.days} offers: {string.Join(", ", offered)}.", this);
        var menu = GameManager.buildingUINow?.upgradOptionMenu;
        if (awardPre != null && awardPool != null)
        {
            foreach (var upgrad in upgrads)
            {
                if (upgrad == null) continue;
                var card = Instantiate(awardPre, awardPool.gameObject).GetComponent<UpgradAward>();
                if (card == null) continue;
                card.Init(upgrad, this, menu?.GetUIPos(upgrad));
                upgradAwards.Add(card);
            }
        }
        // Laid out for the canvas before the day is told, so that its grid is filled once.
        fit?.Apply();
        briefing?.Show(building);
        building.AwardOpened();
        return this;
    }

    /// <summary>Gives back the time scale found at opening and closes the window (its content at once, the backdrop by a fade).</summary>
    public void Return()
    {
        if (closed) return;
        closed = true;
        Host.Time.timeScale = s;
        PanelUI.CloseWindow(gameObject);
    }

    /// <summary>
    /// Closes the award unanswered, leaving the time scale as it is: the run it was for is lost, so
    /// nothing is given and the game stays stopped for the results.
    /// </summary>
    public void Dismiss()
    {
        if (closed) return;
        closed = true;
        PanelUI.CloseWindow(gameObject);
    }

    protected override void Update()
    {
        // The window lies above the pages, not in one: when its building's page goes, it goes too.
        if (!closed && (GameManager.buildingUINow == null || GameManager.buildingNow != building))
        {
            closed = true;
            Destroy(gameObject);
        }
    }
}
