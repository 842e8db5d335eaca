using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Warns of a floor out of sight where someone is about to run out of patience (the last stretch a
/// card shows in the danger colour): an arrow at the view's top or bottom edge, in the danger
/// colour, with the nearest such floor's number (and how many more lie that way). A click glides the
/// view to that floor.
/// </summary>
public sealed class DangerArrows : SceneComponent
{
    public ScrollRect? scrollRect;
    public RectTransform? up;
    public RectTransform? down;
    public Text? upText;
    public Text? downText;
    /// <summary>How many more floors in danger lie that way ("+N"), beside the nearest one's number.</summary>
    public Text? upMoreText;
    public Text? downMoreText;

    /// <summary>How much of a row's bottom (canvas units) must be in the view for its queue to count as seen.</summary>
    public const float SeenBand = 60f;

    private Floor? upFloor, downFloor;
    private int upMore = -1, downMore = -1;
    private Floor? upShown, downShown;
    private float placedShafts = -1f;

    /// <summary>The nearest floor in danger above the view (the top arrow's), or nothing.</summary>
    public Floor? Above => upFloor;

    /// <summary>The nearest floor in danger below the view (the bottom arrow's), or nothing.</summary>
    public Floor? Below => downFloor;

    /// <summary>Someone on the floor is in the last stretch of patience.</summary>
    public static bool InDanger(Floor floor)
    {
        var people = floor.Passengers;
        for (int i = 0; i < people.Count; i++)
            if (PassengerUI.StateOf(people[i]) == PatienceState.danger) return true;
        return false;
    }

    protected override void Update()
    {
        upFloor = downFloor = null;
        int above = 0, below = 0;
        var page = GameManager.buildingUINow;
        if (page?.Building is { } building && scrollRect != null && !page.IsDestroyed)
        {
            Centre(building);
            var view = scrollRect.viewRect.worldRect;
            float scale = scrollRect.viewRect.lossyScale.Y;
            var rows = page.floors;
            for (int i = 0; i < rows.Count; i++)
            {
                var floor = rows[i].Floor;
                var rect = rows[i].rect;
                if (floor == null || rect == null || !InDanger(floor)) continue;
                var r = rect.worldRect;
                float seen = r.yMin + MathF.Min(r.height, SeenBand * scale) * 0.5f;
                if (seen > view.yMax)
                {
                    above++;
                    if (upFloor == null || floor.height < upFloor.height) upFloor = floor;
                }
                else if (seen < view.yMin)
                {
                    below++;
                    if (downFloor == null || floor.height > downFloor.height) downFloor = floor;
                }
            }
        }
        Show(up, upText, upMoreText, upFloor, above - 1, ref upShown, ref upMore);
        Show(down, downText, downMoreText, downFloor, below - 1, ref downShown, ref downMore);
    }

    // Over the rows' part of the view, clear of the shafts on its right.
    private void Centre(Building building)
    {
        float shafts = MathF.Min(building.data.shaftCount * BuildingViewTemplate.ShaftWidth, BuildingViewTemplate.ShaftsMaxWidth);
        if (shafts == placedShafts) return;
        placedShafts = shafts;
        foreach (var arrow in new[] { up, down })
            if (arrow != null) arrow.anchoredPosition = new Vector2(-shafts / 2, arrow.anchoredPosition.Y);
    }

    private static void Show(RectTransform? arrow, Text? label, Text? moreLabel, Floor? floor, int more, ref Floor? shown, ref int moreShown)
    {
        if (arrow == null) return;
        bool on = floor != null;
        if (arrow.gameObject.activeSelf != on) arrow.gameObject.SetActive(on);
        if (!on || (floor == shown && more == moreShown)) return;
        shown = floor;
        moreShown = more;
        // Texts made once each: while the view scrolls or zooms, the nearest floor and the count change often.
        if (label != null) label.text = CachedNumbers.D2(floor!.floorNum);
        if (moreLabel == null) return;
        if (moreLabel.gameObject.activeSelf != more > 0) moreLabel.gameObject.SetActive(more > 0);
        if (more > 0) moreLabel.text = CachedNumbers.Plus(more);
    }

    /// <summary>The top arrow's click: the view glides to the nearest floor in danger above.</summary>
    public void GlideUp() => GlideTo(upFloor);

    /// <summary>The bottom arrow's click.</summary>
    public void GlideDown() => GlideTo(downFloor);

    private static void GlideTo(Floor? floor)
    {
        var page = GameManager.buildingUINow;
        if (floor == null || page == null || BuildingView.instance is not { } view) return;
        int at = floor.floorNum - 1;
        if (at < 0 || at >= page.floors.Count || page.floors[at].rect is not { } row) return;
        view.StartTracking(row, false);
    }
}
