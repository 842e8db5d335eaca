using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Upgrades;

/// <summary>
/// The award window with its briefing fits the canvas it opens on: the wide layout wherever the
/// canvas has room for it (so a 1280 × 720 window and larger keep the look they had), the compact
/// one on a narrower canvas, every part of the briefing inside the window's card and the card inside
/// the window; and a window resized while the award is open takes the other layout with its grid
/// laid out again.
/// </summary>
public class AwardFitTests
{
    public static TheoryData<int, int, float, bool> Sizes() => new()
    {
        { 1280, 720, 1f, false },
        { 2560, 1440, 1.5f, false },
        { 1600, 600, 1f, false },
        { 1000, 800, 1f, true },
        { 1000, 600, 1f, true },
        // A large UI scale lays the page out for a window that much smaller.
        { 1280, 720, 1.2f, true },
    };

    private static Rect CardOf(UpgradAwardUI award) => award.awardPool!.parent!.worldRect;

    /// <summary>What of the window runs outside the window or out of the award's card.</summary>
    private static List<string> Outside(UpgradAwardUI award, int width, int height)
    {
        var problems = new List<string>();
        var card = CardOf(award);
        if (card.xMin < -0.5f || card.yMin < -0.5f || card.xMax > width + 0.5f || card.yMax > height + 0.5f)
            problems.Add($"the card ({card.xMin:0}..{card.xMax:0}, {card.yMin:0}..{card.yMax:0}) runs off the {width}×{height} window");
        foreach (var part in award.awardPool!.parent!.gameObject.GetComponentsInChildren<RectTransform>())
        {
            if (!part.gameObject.activeInHierarchy || part.gameObject.GetComponent<Graphic>() is not { } g || !g.enabled) continue;
            var r = part.worldRect;
            // A legend's label box may reach into the card's padding; nothing may leave the card.
            if (r.xMin < card.xMin - 0.5f || r.xMax > card.xMax + 0.5f || r.yMin < card.yMin - 0.5f || r.yMax > card.yMax + 0.5f)
                problems.Add($"{part.gameObject.name} ({r.xMin:0}..{r.xMax:0}, {r.yMin:0}..{r.yMax:0}) leaves the card");
        }
        return problems;
    }

    /// <summary>Every cell of the grid lies inside it, and there is one for each floor and hour the day has trips in.</summary>
    private static void CellsFill(BriefingUI briefing)
    {
        var grid = briefing.grid!;
        var cells = grid.gameObject.Children.Where(c => c.name == "Cell" && !c.IsDestroyed).Select(c => c.GetComponent<RectTransform>()!).ToList();
        Assert.Equal(briefing.Steps.Count(s => s >= 0), cells.Count);
        var area = grid.worldRect;
        foreach (var cell in cells)
        {
            var r = cell.worldRect;
            Assert.True(r.xMin >= area.xMin - 0.5f && r.xMax <= area.xMax + 0.5f && r.yMin >= area.yMin - 0.5f && r.yMax <= area.yMax + 0.5f,
                $"a cell ({r.xMin:0}..{r.xMax:0}) lies outside the grid ({area.xMin:0}..{area.xMax:0})");
        }
        Assert.Equal(DayForecast.Hours * briefing.cellWidth * grid.lossyScale.X, area.width, 1);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_award_and_its_briefing_lie_inside_the_window(int width, int height, float scale, bool compact)
    {
        using var level = new PlayedLevel("clinic", width, height);
        UISystem.For(level.host).userScale = scale;
        level.host.RunSeconds(30f);
        var award = level.Page.UpgradAward()!;
        level.host.RunFrames(5);
        Assert.Equal(compact, award.fit!.Layout.compact);
        var problems = Outside(award, width, height);
        Assert.True(problems.Count == 0, string.Join("; ", problems));
        CellsFill(award.briefing!);
        // The day's totals sit right under the grid's title, on one line or two.
        var title = award.briefing!.gridTitle!;
        float s = title.rectTransform.lossyScale.Y;
        float gap = (title.rectTransform.worldRect.yMax - title.preferredHeight * s - award.briefing.totalText!.rectTransform.worldRect.yMax) / s;
        Assert.InRange(gap, 0f, 8f);
        if (!compact)
        {
            // The look a wide canvas had before there was a compact layout.
            var canvas = level.Page.GetComponentInParent<Canvas>()!.scaleFactor;
            Assert.Equal(1624f * canvas, CardOf(award).width, 1);
            Assert.Equal(712f * canvas, CardOf(award).height, 1);
        }
    }

    [Fact]
    public void A_window_resized_under_the_open_award_lays_it_out_again()
    {
        using var level = new PlayedLevel("clinic");
        level.host.RunSeconds(30f);
        var award = level.Page.UpgradAward()!;
        level.host.RunFrames(3);
        Assert.False(award.fit!.Layout.compact);
        var steps = award.briefing!.Steps.ToArray();

        level.host.Screen.ReportSize(1000, 800, false);
        level.host.RunFrames(3);
        Assert.True(award.fit.Layout.compact);
        Assert.Empty(Outside(award, 1000, 800));
        // The same day, told again in the narrower grid.
        Assert.Equal(steps, award.briefing.Steps);
        CellsFill(award.briefing);

        level.host.Screen.ReportSize(1280, 720, false);
        level.host.RunFrames(3);
        Assert.False(award.fit.Layout.compact);
        Assert.Empty(Outside(award, 1280, 720));
        CellsFill(award.briefing);

        // Taken, the award's content goes at once while its backdrop fades: a resize then has nothing to lay out.
        award.upgradAwards[0].button!.Press();
        level.host.Step();
        level.host.Screen.ReportSize(1000, 800, false);
        level.host.RunFrames(3);
        Assert.Equal(0, level.host.Log.ErrorCount + level.host.Log.WarningCount);
    }
}
