/*
 * Opens the building selection page through a PageFixture and checks which card is marked, what
 * its lower part shows and how the row behaves on the way out. Open prepares the player's history
 * and then the page; Model and Marked read the card state that the tests compare. Pointer, wheel
 * and Choose input goes through the fixture's host or the page itself, and frames must be stepped
 * before its effect is read. The player's history and the chosen building live in the game
 * manager, so a fixture has to be disposed before the next is opened.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Shell;

/// <summary>The selection page tells its choice: the centred card is marked, and it stays where it is while the page leaves.</summary>
public class SelectionChoiceTests
{
    /// <summary>
    /// The player's history has to be in place before the page opens, because the opening card
    /// depends on it: office for a returning player, guid on a first start. The caller owns the
    /// returned fixture and disposes it.
    /// </summary>
    private static (PageFixture fx, LevelSelectManager page) Open(int width = 1280, int height = 720, bool returning = true)
    {
        var fx = new PageFixture(width, height);
        if (returning) fx.ReturningPlayer();
        var page = fx.Open(fx.Pages.chosenBuildingPage);
        return (fx, page);
    }

    private static BuildingModel Model(LevelSelectManager page, string name) => page.levelUIElements.Single(c => c.name == name).GetComponent<BuildingModel>()!;

    /// <summary>
    /// Names come back in row order, so comparing with a one-element list proves both that the
    /// right card is marked and that no second one is.
    /// </summary>
    private static string[] Marked(LevelSelectManager page) => page.levelUIElements.Where(c => c.GetComponent<BuildingModel>()!.IsChosen).Select(c => c.name).ToArray();

    [Fact]
    public void The_centred_card_alone_wears_the_choice_mark_which_follows_the_wheel_and_is_what_Choose_plays()
    {
        var (fx, page) = Open();
        using var _ = fx;
        Assert.Equal(["office"], Marked(page));
        var mark = Model(page, "office").chosenMark!;
        Assert.True(mark.activeInHierarchy);
        Assert.Equal(Strings.Get(BuildingModel.ChosenText.key), mark.FindDeep("ChosenText")!.GetComponent<Text>()!.text);

        // The pointer goes to the middle of the 1280 × 720 window first, so that the wheel turns
        // over the row. One notch of -1 leads from office to its right neighbour, mall.
        fx.host.MovePointer(new Vector2(640, 360));
        fx.host.Scroll(-1f);
        fx.host.Step();
        Assert.True(fx.host.StepUntil(() => !page.snap!.IsSnapping, 600));
        fx.host.Step();
        Assert.Equal(["mall"], Marked(page));
        page.Choose();
        Assert.Same(fx.Building("mall"), GameManager.Instance.buildingData);
    }

    public static TheoryData<string, string> Outlooks => new()
    {
        // 6 floors, then one a day on days 2, 4 (three) and 5: 11 floors by the fifth day.
        { "office", "会长到 11 层，约 5 天建成" },
        { "guid", "会长到 8 层，约 3 天建成" },
        { "tower", "从 6 层起不断加盖，没有尽头" },
    };

    [Theory]
    [MemberData(nameof(Outlooks))]
    public void A_card_without_a_best_score_tells_how_far_and_how_long_its_building_grows(string building, string outlook)
    {
        // No score is recorded here, which is the condition for the outlook to take the place of
        // the score box.
        var (fx, page) = Open(returning: false);
        using var _ = fx;
        var model = Model(page, building);
        Assert.True(model.outlook!.activeSelf);
        Assert.False(model.maxScoreCount!.gameObject.Parent!.activeSelf);
        Assert.Equal(outlook, model.outlookText!.text);
        // It fills the card's lower part, inside the card.
        var card = page.levelUIElements.Single(c => c.name == building).worldRect;
        var box = model.outlook.GetComponent<RectTransform>()!.worldRect;
        Assert.True(box.yMin > card.yMin && box.yMax < card.yMin + card.height / 3 && box.xMin > card.xMin && box.xMax < card.xMax);
    }

    [Fact]
    public void A_card_with_a_best_score_shows_the_score_in_place_of_the_outlook()
    {
        var fx = new PageFixture();
        using var _ = fx;
        // The score must be recorded before the page opens. Only office gets one, so mall proves
        // that the choice between score and outlook is made per building.
        fx.Manager.scores[fx.Building("office")] = 42;
        var page = fx.Open(fx.Pages.chosenBuildingPage);
        Assert.False(Model(page, "office").outlook!.activeSelf);
        Assert.True(Model(page, "office").maxScoreCount!.gameObject.Parent!.activeSelf);
        Assert.True(Model(page, "mall").outlook!.activeSelf);
    }

    [Fact]
    public void The_very_first_start_opens_on_the_tutorial_and_says_why_a_returning_player_sees_the_usual_choice()
    {
        var (fx, page) = Open(returning: false);
        // The block ends the first game before the second is opened, since both are reached
        // through the static GameManager.Instance.
        using (fx)
        {
            Assert.True(LevelSelectManager.IsFirstStart(GameManager.Instance));
            Assert.Equal(["guid"], Marked(page));
            Assert.Equal(LevelSelectManager.FirstStartHint, page.hint!.text);
            Assert.True(Theme.ContrastRatio(page.hint.color, Theme.page) >= 4.5f);
            page.Choose();
            Assert.Same(fx.Building("guid"), GameManager.Instance.buildingData);
        }
        var (again, returning) = Open();
        using (again)
        {
            Assert.Equal(["office"], Marked(returning));
            Assert.NotEqual(LevelSelectManager.FirstStartHint, returning.hint!.text);
        }
    }

    [Theory]
    [InlineData("back", 1280, 720)]
    [InlineData("choose", 1280, 720)]
    [InlineData("choose", 1000, 800)]
    public void The_cards_never_jump_sideways_while_the_page_leaves(string how, int width, int height)
    {
        var (fx, page) = Open(width, height);
        using var _ = fx;
        // Centres at rest, taken before the exit starts, are the reference for every later frame.
        // Only X is compared, so cards may still move vertically.
        var xs = page.levelUIElements.Select(c => c.worldRect.center.X).ToArray();
        if (how == "back") page.Back();
        else page.Choose();
        for (int frame = 0; frame < 240 && !page.IsDestroyed; frame++)
        {
            fx.host.Step();
            // The step itself can destroy the page or a single card, so both are checked again
            // before a rectangle is read.
            if (page.IsDestroyed) break;
            for (int i = 0; i < xs.Length; i++)
            {
                var card = page.levelUIElements[i];
                if (card.IsDestroyed) continue;
                float moved = card.worldRect.center.X - xs[i];
                Assert.True(MathF.Abs(moved) < 1f, $"card {card.name} moved {moved:F0} px sideways at frame {frame} of the exit");
            }
        }
    }
}
