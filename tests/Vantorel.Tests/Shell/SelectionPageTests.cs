/*
 * Drives the building selection page by drag, wheel and click and checks its cards, its snapping
 * and the building that Choose starts. Open builds the fixture, sets the scores and opens the
 * page; after an input the host must be stepped, and Settle waits for the glide to end. Results
 * are then read from three places that have to agree: where the cards stand on screen, the snap's
 * own state, and the page's level index with the game manager's building. Some tests build their
 * own fixture for another window shape, a half-finished arrival or a hand-made building.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Shell;

/// <summary>The building selection page with the shipped library, driven by the pointer and the wheel at 1280 × 720.</summary>
public class SelectionPageTests
{
    /// <summary>Window pixels from one card's centre to the next (608 reference units at two thirds).</summary>
    private const float Pitch = (560f + 48f) * 2f / 3f;

    /// <summary>
    /// The index of a name here is also the expected level index, and index / 4 is the expected
    /// scroll position: five cards leave four gaps, so office stands at 1 / 4 = 0.25.
    /// </summary>
    private static readonly string[] libraryOrder = ["guid", "office", "mall", "tower", "clinic"];

    /// <summary>
    /// The two hooks run at different moments: before is handed to the fixture's constructor so
    /// that assets can be replaced, while ready runs on the finished fixture just before the page
    /// opens. Passing ready replaces the ReturningPlayer call, so such a test starts with just the
    /// scores it sets.
    /// </summary>
    private static (PageFixture fx, LevelSelectManager page) Open(Action<AssetStore>? before = null, Action<PageFixture>? ready = null)
    {
        var fx = new PageFixture(before: before);
        // A player who has played before, unless the test sets the scores itself.
        (ready ?? (f => f.ReturningPlayer()))(fx);
        var page = fx.Open(fx.Pages.chosenBuildingPage);
        return (fx, page);
    }

    private static ScrollSnap Snap(LevelSelectManager page) => page.snap!;

    /// <summary>The name of the card whose centre stands at the window's centre line, or nothing.</summary>
    private static string? CentredCard(LevelSelectManager page) =>
        page.levelUIElements.SingleOrDefault(c => MathF.Abs(c.worldRect.center.X - 640f) < 0.5f)?.name;

    /// <summary>
    /// Reads the snap from the current page, so it works only while the selection page is current;
    /// on another page the cast throws. A glide that takes more than 600 frames fails the test.
    /// </summary>
    private static void Settle(PageFixture fx) => Assert.True(fx.host.StepUntil(() => !Snap((LevelSelectManager)UIPage.curPage!).IsSnapping, 600));

    [Fact]
    public void Every_building_of_the_library_has_a_card_in_order_with_its_texts_and_counts_in_two_digits()
    {
        var (fx, page) = Open();
        using var _ = fx;
        Assert.Equal(libraryOrder, page.levelUIElements.Select(c => c.name));
        var content = Snap(page).content!;
        // The list of cards and the children of the scrolled content must hold the same objects in
        // the same order, since the tests use an index in one to speak of a place in the other.
        Assert.Equal(page.levelUIElements, Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i)));
        // name, elevators, shafts, floors
        (string name, string elevators, string shafts, string floors)[] expected =
        [
            ("guid", "01", "02", "06"), ("office", "02", "03", "06"), ("mall", "03", "04", "07"),
            ("tower", "02", "03", "06"), ("clinic", "03", "04", "07"),
        ];
        foreach (var (name, elevators, shafts, floors) in expected)
        {
            var model = page.levelUIElements.Single(c => c.name == name).GetComponent<BuildingModel>()!;
            var data = fx.Building(name);
            Assert.Same(data, model.buildingData);
            Assert.Equal(data.buildingName, model.buildingName!.text);
            Assert.Equal(data.tip, model.tip!.text);
            Assert.Equal((elevators, shafts, floors), (model.elevatorCount!.text, model.shaftCount!.text, model.floorCount!.text));
        }
    }

    [Fact]
    public void The_best_score_shows_as_a_plain_number_and_its_box_is_hidden_while_it_is_0()
    {
        // With this hook no other scores are set, so guid, tower and clinic stay at 0 and fall
        // into the default case below.
        var (fx, page) = Open(ready: f =>
        {
            f.Manager.scores[f.Building("office")] = 7;
            f.Manager.scores[f.Building("mall")] = 1204;
        });
        using var _ = fx;
        foreach (var card in page.levelUIElements)
        {
            var best = card.GetComponent<BuildingModel>()!.maxScoreCount!;
            var box = best.gameObject.Parent!;
            switch (card.name)
            {
                // Unlike the elevator, shaft and floor counts, a score is not padded: 7 shows as
                // 7, not 07.
                case "office": Assert.True(box.activeInHierarchy); Assert.Equal("7", best.text); break;
                case "mall": Assert.True(box.activeInHierarchy); Assert.Equal("1204", best.text); break;
                default: Assert.False(box.activeSelf, card.name); break;
            }
        }
    }

    /// <summary>Icons in order: a floor kind, "-" before it when dimmed, "*" after it with the endless marker.</summary>
    [Theory]
    [InlineData("guid", "first office food office store office -office -food")]
    [InlineData("office", "first office office food office office -office -office -office -food -office")]
    [InlineData("mall", "first store store food store store store -store -store -food -store -store -store -food -store*")]
    [InlineData("tower", "first apartment apartment office food apartment -apartment*")]
    [InlineData("clinic", "first clinic food clinic apartment clinic apartment -clinic*")]
    public void Each_shipped_level_shows_its_floors_and_dimmed_the_floors_its_script_adds(string building, string icons)
    {
        var (fx, page) = Open();
        using var _ = fx;
        var model = page.levelUIElements.Single(c => c.name == building).GetComponent<BuildingModel>()!;
        Assert.Equal(icons, Describe(model));
        var pool = model.floorIconPool!;
        for (int i = 0; i < pool.ChildCount; i++)
        {
            var icon = pool.GetChild(i);
            // The icon's object name is the key to its floor kind; Single fails if the library
            // holds no such name or holds it twice.
            var floor = Library.floorLibrary.all.Single(f => f.name == icon.name);
            Assert.Same(floor.floorIcon, icon.GetComponent<Image>()!.sprite);
        }
    }

    /// <summary>
    /// Turns the icon row into one string, so that order, dimming and the endless marker are
    /// compared at once. A dimmed store without the marker gives "-store"; a dimmed hotel with it
    /// gives "-hotel*".
    /// </summary>
    private static string Describe(BuildingModel model)
    {
        var pool = model.floorIconPool!;
        var parts = new List<string>();
        for (int i = 0; i < pool.ChildCount; i++)
        {
            var icon = pool.GetChild(i);
            // The presence of a CanvasGroup is what counts as dimmed. Its alpha is checked on the
            // spot, so a group with any other alpha fails here instead of passing as a dimmed
            // icon.
            var group = icon.GetComponent<CanvasGroup>();
            if (group != null) Assert.Equal(BuildingModel.DarkAlpha, group.alpha);
            // The icon's first child is the endless marker; it exists on plain icons too and is
            // merely inactive there.
            bool endless = icon.GetChild(0).activeSelf;
            parts.Add((group != null ? "-" : "") + icon.name + (endless ? "*" : ""));
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_repeat_without_end_inside_a_group_shows_the_floors_before_it_then_its_first_floor_with_the_marker_and_nothing_after()
    {
        // No page is opened, but the fixture must exist first: the floor library and the card
        // template are loaded through it.
        using var fx = new PageFixture();
        var floors = Library.floorLibrary.all;
        FloorData Kind(string name) => floors.Single(f => f.name == name);
        // An action that adds no floor. Placed first in the repeated group, it shows that the
        // marker goes to the first floor created there, not to the first action.
        var quiet = new BuildingAction();
        var record = new BuildingData
        {
            name = "grower",
            floors = { Kind("first") },
            actions =
            {
                new ActionGroup_BuildingAction
                {
                    actions =
                    {
                        new CreateFloor_BuildingAction { floorData = Kind("store") },
                        new RepeatAction_BuildingAction
                        {
                            repeatTimes = -1,
                            action = new ActionGroup_BuildingAction { actions = { quiet, new CreateFloor_BuildingAction { floorData = Kind("hotel") } } },
                        },
                        new CreateFloor_BuildingAction { floorData = Kind("office") },
                    },
                },
                new CreateFloor_BuildingAction { floorData = Kind("food") },
            },
        };
        var card = SceneComponent.Instantiate(fx.host.Assets.Load<GameObject>(GameTemplates.BuildingCard)).GetComponent<BuildingModel>()!;
        card.Init(record, 0);
        // Traced: first is a starting floor and stays bright, store is added once, and the endless
        // repeat contributes hotel with the marker. The office after it in the group and the food
        // after the group are never reached, so neither has an icon.
        Assert.Equal("first -store -hotel*", Describe(card));
    }

    [Fact]
    public void On_arrival_the_second_card_is_centred_and_Choose_without_a_drag_plays_it_while_the_other_cards_rise()
    {
        var (fx, page) = Open();
        using var _ = fx;
        Assert.Equal("office", CentredCard(page));
        Assert.Equal(0.25f, Snap(page).horizontalNormalizedPosition, 0.001f);
        Assert.Equal(1, page.currentLevelID);
        // No snap has picked a card yet, so Choose has to work from the card that the page centred
        // on opening.
        Assert.Null(Snap(page).snapNow);
        Assert.Equal(1f, page.staticPart!.alpha);
        foreach (var b in page.buttons) Assert.Equal(0f, b.rectTransform.anchoredPosition.Y);

        var chosen = page.levelUIElements[1];
        float chosenY = chosen.anchoredPosition.Y;
        fx.Click("Choose");
        // Stops part-way through the exit, while the cards still exist: the chosen one must not
        // have moved, and the others must be over 100 units above its height.
        fx.host.RunSeconds(1.3f);
        Assert.Equal(chosenY, chosen.anchoredPosition.Y);
        foreach (var card in page.levelUIElements.Where(c => c != chosen)) Assert.True(card.anchoredPosition.Y > chosenY + 100f, card.name);

        fx.WaitForChange();
        Assert.True(page.IsDestroyed);
        Assert.IsType<BuildingUIManager>(UIPage.curPage);
        Assert.Equal("office", GameManager.buildingNow!.data.name);
        Assert.False(fx.Manager.isLoad);
    }

    [Fact]
    public void Back_does_nothing_while_the_page_is_still_arriving_and_then_returns_to_the_start_page()
    {
        using var fx = new PageFixture();
        // Request is used instead of Open so that the test can act while the page is still on its
        // way in.
        fx.Request(fx.Pages.chosenBuildingPage);
        Assert.True(fx.host.StepUntil(() => UIPage.curPage is LevelSelectManager, 600));
        var page = (LevelSelectManager)UIPage.curPage!;
        // Back has arrived; Choose is still flying in.
        Assert.True(fx.host.StepUntil(() => page.buttons[0].rectTransform.anchoredPosition.Y == 0f, 600));
        Assert.True(UIPage.isChanging);
        Assert.False(page.GetComponent<CanvasGroup>()!.interactable);
        fx.Click("Back");
        fx.WaitForChange();
        Assert.Same(page, UIPage.curPage);
        // The extra second shows that the early click was dropped and not kept for later. The same
        // click is then repeated and has to work.
        fx.host.RunSeconds(1f);
        Assert.Same(page, UIPage.curPage);
        Assert.Null(GameManager.buildingNow);

        fx.Click("Back");
        fx.WaitForChange();
        Assert.IsType<StartCanva>(UIPage.curPage);
        Assert.True(page.IsDestroyed);
    }

    /// <summary>Drags across the row by a number of card pitches (negative: to the left, bringing later cards in).</summary>
    [Theory]
    [InlineData(-1.3f, "mall")]
    [InlineData(-0.4f, "office")]
    [InlineData(0.6f, "guid")]
    [InlineData(-2.2f, "tower")]
    [InlineData(-9f, "clinic")]
    public void A_drag_ends_in_a_snap_that_centres_the_nearest_card(float pitches, string expected)
    {
        var (fx, page) = Open();
        using var _ = fx;
        var from = new Vector2(640, 360);
        // The row starts on office, index 1, and a drag of p pitches leads to 1 - p. So -1.3 gives
        // 2.3 and mall, -0.4 gives 1.4 and office again, 0.6 gives 0.4 and guid, -2.2 gives 3.2
        // and tower. With -9 the result lies beyond the row and ends on the last card, clinic.
        fx.host.Drag(from, from + new Vector2(pitches * Pitch, 0), steps: 40);
        Settle(fx);
        Assert.Equal(expected, Snap(page).snapNow!.name);
        Assert.Equal(expected, CentredCard(page));
        Assert.Equal(Array.IndexOf(libraryOrder, expected) / 4f, Snap(page).horizontalNormalizedPosition, 0.001f);
        Assert.Equal(Array.IndexOf(libraryOrder, expected), page.currentLevelID);
        // The snap also hands the centred building to the game manager, before Choose is pressed.
        Assert.Same(fx.Building(expected), fx.Manager.buildingData);
    }

    [Fact]
    public void Each_wheel_notch_glides_one_card_along_and_ends_centred_even_when_notches_come_quickly()
    {
        var (fx, page) = Open();
        using var _ = fx;
        fx.host.MovePointer(new Vector2(640, 360));
        fx.host.Scroll(-1f);
        fx.host.Step();
        Settle(fx);
        Assert.Equal("mall", CentredCard(page));
        Assert.Equal("mall", Snap(page).snapNow!.name);

        // Two notches a frame apart, the second while the first glide runs.
        fx.host.Scroll(-1f);
        fx.host.Step();
        // The second notch must count from the first one's target. From mall, index 2, two notches
        // give 4, clinic; counted from the card still nearest the centre, the glide would end on
        // tower.
        fx.host.Scroll(-1f);
        fx.host.Step();
        Settle(fx);
        Assert.Equal("clinic", CentredCard(page));
        // Notches beyond the end are cut off, not stored: after these three the row is still at
        // index 4, so the four notches back reach exactly 0, guid.
        fx.host.Scroll(-3f);
        fx.host.Step();
        Settle(fx);
        Assert.Equal("clinic", CentredCard(page));

        fx.host.Scroll(4f);
        fx.host.Step();
        Settle(fx);
        Assert.Equal("guid", CentredCard(page));
        Assert.Equal(0f, Snap(page).horizontalNormalizedPosition, 0.001f);
        Assert.Equal(0, page.currentLevelID);
    }

    /// <summary>Window shapes whose canvas is wider than the reference (2880 and 3413 units) or as wide (1000 × 800).</summary>
    [Theory]
    [InlineData(2400, 900)]
    [InlineData(2560, 810)]
    [InlineData(1000, 800)]
    public void In_any_window_shape_the_first_and_the_last_card_can_stand_in_the_centre(int width, int height)
    {
        using var fx = new PageFixture(width, height);
        var page = fx.Open(fx.Pages.chosenBuildingPage);
        var middle = new Vector2(width / 2f, height / 2f);
        fx.host.MovePointer(middle);
        // Nine notches are more than the row has cards, so each direction runs into its end
        // whatever the starting card.
        foreach (var (wheel, expected) in new[] { (9f, "guid"), (-9f, "clinic") })
        {
            fx.host.Scroll(wheel);
            fx.host.Step();
            Settle(fx);
            var card = page.levelUIElements.Single(c => c.name == expected);
            Assert.Equal(middle.X, card.worldRect.center.X, 0.5f);
        }
    }

    [Fact]
    public void Choose_takes_the_card_centred_at_the_moment_of_the_click()
    {
        var (fx, page) = Open();
        using var _ = fx;
        // Settling on mall first gives the snap and the level index a value that will be out of
        // date once the row is dragged on.
        fx.host.MovePointer(new Vector2(640, 360));
        fx.host.Scroll(-1f);
        fx.host.Step();
        Settle(fx);
        Assert.Equal(2, page.currentLevelID);

        // A drag that brings the next card to the centre, and the click in the frame of the release,
        // before the snap has picked the card.
        var from = new Vector2(640, 360);
        fx.host.MovePointer(from);
        fx.host.PressMouse();
        fx.host.Step();
        // Sixty small moves of about 6.8 pixels add up to one pitch of 405.3, which puts tower in
        // the centre with the button still held.
        for (int i = 1; i <= 60; i++)
        {
            fx.host.MovePointer(from - new Vector2(Pitch * i / 60f, 0));
            fx.host.Step();
        }
        // This is the state the test needs: tower stands in the centre while the snap and the
        // level index still name mall. A Choose that trusted either would start the wrong
        // building.
        Assert.Equal("tower", CentredCard(page));
        Assert.Equal("mall", Snap(page).snapNow!.name);
        Assert.Equal(2, page.currentLevelID);
        // Release, move and click are queued without a step between them, so one frame handles
        // them together and no snap can settle in between.
        fx.host.ReleaseMouse();
        fx.host.MovePointer(fx.Centre("Choose"));
        fx.host.PressMouse();
        fx.host.ReleaseMouse();
        fx.host.Step();
        Assert.True(UIPage.isChanging);
        fx.WaitForChange();
        Assert.Equal("tower", GameManager.buildingNow!.data.name);
    }

    [Fact]
    public void A_library_of_one_building_centres_its_only_card_and_dragging_wheeling_and_choosing_work()
    {
        var (fx, page) = Open(before: assets =>
        {
            var only = assets.Load<BuildingData>("Data/Building/office");
            var library = new BuildingLibrary { office = only, guid = assets.Load<BuildingData>("Data/Building/guid") };
            // The row is built from this list, so office is its one card although guid is set on
            // the library as well.
            library.all.Add(only);
            assets.Register("Data/Library/BuildingLibrary", library);
        });
        using var _ = fx;
        Assert.Equal(["office"], page.levelUIElements.Select(c => c.name));
        Assert.Equal(0, page.currentLevelID);
        Assert.Equal("office", CentredCard(page));
        // One card leaves no distance to scroll, so its target is the zero position and the input
        // below must leave it centred.
        Assert.False(Snap(page).ScrollsHorizontally);
        Assert.Equal(Vector2.Zero, Snap(page).TargetOf(page.levelUIElements[0]));

        var from = new Vector2(640, 360);
        fx.host.Drag(from, from - new Vector2(Pitch, 0), steps: 20);
        fx.host.Scroll(-1f);
        fx.host.Step();
        Settle(fx);
        fx.host.RunSeconds(1f);
        Assert.Equal("office", Snap(page).snapNow!.name);
        Assert.Equal("office", CentredCard(page));
        // With no scroll range a normalised position can become 0 / 0, and such a NaN would spread
        // into the content's position.
        Assert.False(float.IsNaN(Snap(page).content!.anchoredPosition.X));

        fx.Click("Choose");
        fx.WaitForChange();
        Assert.Equal("office", GameManager.buildingNow!.data.name);
        Assert.Equal(0, fx.host.Log.ErrorCount);
    }
}
