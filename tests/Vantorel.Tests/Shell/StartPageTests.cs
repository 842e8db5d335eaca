/*
 * Checks the start page by pointer on a headless host: its entry and exit, its four buttons and
 * the car that follows the pointer. Open brings a page fully in, whereas Request only asks for a
 * change, so a test can look at the page half-way and then finish with WaitForChange.
 * UIPage.curPage, UIPage.isChanging and the manager's isLoad and building data are the shared
 * state by which the effect of a click is judged. Times are given in seconds of stepped frames,
 * and several checks depend on falling inside a given stretch of an animation.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Shell;

/// <summary>The start page driven by the pointer, headless, at 1280 × 720 (two thirds of the reference).</summary>
public class StartPageTests
{
    /// <summary>
    /// The music is stopped and isLoad set beforehand, so that entering the page has something to
    /// undo. Both effects must be there as soon as the page becomes current, while the follower has
    /// to wait for the end of the slide.
    /// </summary>
    [Fact]
    public void Entering_plays_the_music_clears_the_load_flag_and_lets_the_car_follow_only_once_arrived()
    {
        using var fx = new PageFixture();
        var first = UIPage.curPage;
        fx.audio.StopBGM();
        fx.Manager.isLoad = true;
        // Back to the start page, as from a building.
        fx.Request(fx.Pages.startPage);
        // The page left and the page entered are both start pages, so the switch is recognised by
        // the instance and not by its type. The follower is looked up afterwards to get the new
        // page's car.
        Assert.True(fx.host.StepUntil(() => UIPage.curPage != first, 600));
        var follower = fx.Get<Start_FollowElevator>("FollowCar");
        Assert.False(fx.Manager.isLoad);
        Assert.True(fx.audio.IsBGMPlaying);
        Assert.False(follower.IsFollowing);

        // Sliding in, the car stays where it is whatever the pointer does.
        fx.host.MovePointer(new Vector2(640, 700));
        fx.host.RunSeconds(0.5f);
        Assert.True(UIPage.isChanging);
        Assert.Equal(Vector2.Zero, fx.Get<RectTransform>("FollowCar").anchoredPosition);

        fx.WaitForChange();
        Assert.IsType<StartCanva>(UIPage.curPage);
        Assert.Equal(Vector2.Zero, fx.Get<RectTransform>("Frame").anchoredPosition);
        Assert.True(follower.IsFollowing);
        fx.host.RunSeconds(2f);
        // The pointer at y = 700 is 340 pixels above the centre, which is 510 canvas units at 1.5
        // units per pixel. Passing 400 within two seconds shows that the car is really on its way
        // there.
        Assert.True(fx.Get<RectTransform>("FollowCar").anchoredPosition.Y > 400f);
    }

    /// <summary>
    /// With sameFrame both clicks are handled in a single step; otherwise the second arrives one
    /// frame later, when the first may already have begun the change. Both paths must lead to one
    /// change.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_opens_the_selection_page_with_one_change_even_when_double_clicked(bool sameFrame)
    {
        using var fx = new PageFixture();
        var start = fx.Open(fx.Pages.startPage);
        var at = fx.Centre("Start");
        fx.host.MovePointer(at);
        fx.host.PressMouse();
        fx.host.ReleaseMouse();
        if (!sameFrame) fx.host.Step();
        fx.host.PressMouse();
        fx.host.ReleaseMouse();
        fx.host.Step();
        Assert.True(UIPage.isChanging);

        fx.WaitForChange();
        var chosen = Assert.IsType<LevelSelectManager>(UIPage.curPage);
        Assert.True(start.IsDestroyed);
        // A second change started by the second click would show up in this time, as another
        // instance in curPage or as a leftover page in the scene.
        fx.host.RunSeconds(3f);
        Assert.Same(chosen, UIPage.curPage);
        Assert.Single(fx.host.Scene.FindObjectsOfType<LevelSelectManager>());
        Assert.Empty(fx.host.Scene.FindObjectsOfType<StartCanva>());
    }

    [Fact]
    public void Continue_is_disabled_without_a_save_and_a_click_on_it_does_nothing()
    {
        using var fx = new PageFixture();
        var start = fx.Open(fx.Pages.startPage);
        var button = fx.Get<Button>("Continue");
        Assert.False(button.interactable);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);

        fx.Click("Continue");
        // Gives a change time to begin, so that the checks below don't pass merely because nothing
        // has been stepped yet.
        fx.host.RunSeconds(0.5f);
        Assert.False(UIPage.isChanging);
        Assert.Same(start, UIPage.curPage);
        Assert.False(fx.Manager.isLoad);
    }

    [Fact]
    public void Continue_with_a_save_opens_the_saved_building_even_after_another_was_chosen()
    {
        using var fx = new PageFixture();
        // The save must be there before the page is made, because the page already open in the
        // fixture was built without one. That is why a fresh start page is requested next.
        fx.Manager.buildingSavaData = fx.SaveOf(fx.Building("mall"));
        // A start page made from now on offers it.
        fx.Request(fx.Pages.startPage);
        fx.WaitForChange();
        // Sets a competing choice after the page has arrived. Continue must take mall from the
        // save and not office from here.
        fx.Manager.buildingData = fx.Building("office");
        Assert.True(fx.Get<Button>("Continue").interactable);

        fx.Click("Continue");
        // The flag has to be up right after the click, ahead of the building page's arrival, so
        // that the building is loaded and not begun anew.
        Assert.True(fx.Manager.isLoad);
        fx.WaitForChange();
        Assert.IsType<BuildingUIManager>(UIPage.curPage);
        Assert.Equal("mall", GameManager.buildingNow!.data.name);
    }

    /// <summary>
    /// The menu opens as a modal window and not through a page change, so the start page must stay
    /// the current one beneath it.
    /// </summary>
    [Fact]
    public void Setting_opens_the_settings_menu_over_the_start_page()
    {
        using var fx = new PageFixture();
        var start = fx.Open(fx.Pages.startPage);
        Assert.Null(UIManager.instance!.OpenedMenu);
        fx.Click("Setting");
        Assert.NotNull(UIManager.instance.OpenedMenu);
        Assert.True(ModalWindow.IsAnyOpen);
        Assert.Same(start, UIPage.curPage);
    }

    /// <summary>
    /// Quitting is a request recorded on the host, which lets the test carry on and read it.
    /// </summary>
    [Fact]
    public void Quit_asks_the_host_to_quit()
    {
        using var fx = new PageFixture();
        fx.Open(fx.Pages.startPage);
        Assert.False(fx.host.QuitRequested);
        fx.Click("Quit");
        Assert.True(fx.host.QuitRequested);
    }

    /// <summary>
    /// Samples the exit at three moments. After 0.1 s the first button has moved and the second has
    /// not; after 0.22 s the first is at its exit position; after 0.97 s all four are out and the
    /// frame is moving down, with the page still alive. Changing the timing of the slides means
    /// changing these moments too.
    /// </summary>
    [Fact]
    public void Leaving_slides_the_buttons_away_one_after_another_then_the_page_and_finishes_with_the_game_paused()
    {
        using var fx = new PageFixture();
        var start = fx.Open(fx.Pages.startPage);
        string[] names = ["Start", "Continue", "Setting", "Quit"];
        var buttons = names.Select(n => fx.Get<RectTransform>(n)).ToArray();
        var before = buttons.Select(b => b.localPosition.X).ToArray();
        fx.Request(fx.Pages.chosenBuildingPage);
        // A pause that comes while the page goes (a window opening) does not hold the change.
        fx.host.Time.timeScale = 0f;

        fx.host.RunSeconds(0.1f);
        Assert.NotEqual(before[0], buttons[0].localPosition.X);
        Assert.Equal(before[1], buttons[1].localPosition.X);
        fx.host.RunSeconds(0.12f);
        Assert.Equal(StartCanva.ButtonExitX, buttons[0].localPosition.X, 0.01f);
        fx.host.RunSeconds(0.75f);
        foreach (var b in buttons) Assert.Equal(StartCanva.ButtonExitX, b.localPosition.X, 0.01f);
        Assert.False(start.IsDestroyed);
        Assert.True(fx.Get<RectTransform>("Frame").anchoredPosition.Y < 0f);

        fx.WaitForChange();
        Assert.True(start.IsDestroyed);
        Assert.IsType<LevelSelectManager>(UIPage.curPage);
    }

    /// <summary>Pointer positions in window pixels (y up) and the height the car settles at: 1.5 canvas units per pixel, the centre at (640, 360), the canvas 1080 high.</summary>
    [Theory]
    [InlineData(640, 540, 270)]
    [InlineData(-300, 540, 270)]
    [InlineData(4000, 180, -270)]
    [InlineData(640, 2000, 540)]
    [InlineData(-50, -900, -540)]
    [InlineData(200, 360, 0)]
    public void The_following_car_rises_and_falls_with_the_pointer_on_the_centre_line_and_stays_on_the_canvas(float x, float y, float expected)
    {
        using var fx = new PageFixture();
        fx.Open(fx.Pages.startPage);
        var car = fx.Get<RectTransform>("FollowCar");
        fx.host.MovePointer(new Vector2(x, y));
        // The range is checked in every frame, not just at the end, so an overshoot past the
        // canvas edge fails even if the car comes back. For y = 540 the target is (540 - 360) ×
        // 1.5 = 270; for y = 2000 it would be 2460 and is held at 540.
        for (int frame = 0; frame < 180; frame++)
        {
            fx.host.Step();
            Assert.Equal(0f, car.anchoredPosition.X);
            Assert.InRange(car.anchoredPosition.Y, -540f, 540f);
        }
        Assert.Equal(expected, car.anchoredPosition.Y, 0.5f);
        // The car sits on the window's vertical centre line.
        Assert.Equal(640f, car.worldRect.center.X, 0.01f);
    }

    [Fact]
    public void The_following_car_keeps_no_speed_while_held_at_an_edge_and_stops_when_the_game_is_paused()
    {
        using var fx = new PageFixture();
        fx.Open(fx.Pages.startPage);
        var car = fx.Get<RectTransform>("FollowCar");
        // The target would lie 6960 units up, far beyond the edge. If the smoothing kept the speed
        // built up towards it, the car would hang at 540 for some frames after the pointer
        // returns, and the single step below would show no fall.
        fx.host.MovePointer(new Vector2(640, 5000));
        fx.host.RunSeconds(2f);
        Assert.Equal(540f, car.anchoredPosition.Y);
        // Back inside: the car heads down at once rather than push on past the edge first.
        fx.host.MovePointer(new Vector2(640, 360));
        fx.host.Step();
        Assert.True(car.anchoredPosition.Y < 540f);

        // Lets the car get under way towards 0 before the pause, so that standing still afterwards
        // is an effect of the time scale.
        fx.host.RunSeconds(0.1f);
        float held = car.anchoredPosition.Y;
        fx.host.Time.timeScale = 0f;
        fx.host.RunSeconds(1f);
        Assert.Equal(held, car.anchoredPosition.Y);
    }
}
