/*
 * Drives the settings menu and the windows it opens, a confirmation and a help panel, inside a
 * WindowWorld that stands on the start page until InPlay begins a run. The rule behind many of the
 * tests is about time: opening the menu in play sets the time scale to 0, and however the menu
 * goes, the speed it found comes back, except that confirming the return to start sets 1. The
 * windows stack, so Escape and clicks belong to the one on top. A window counts as closed as soon
 * as it is dismissed, while its picture still fades, so some tests run 1.2 seconds before they go
 * on.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.UI;

/// <summary>The settings menu, its confirmation and its help panel, driven by the pointer on objects found by name.</summary>
public class MenuWindowTests
{
    /// <summary>
    /// The path from a window's object to its card, the same for the menu, the confirmation and the
    /// help panel; a test appends the child's name.
    /// </summary>
    private const string Card = "Content/Card/";

    [Fact]
    public void On_the_start_page_the_menu_keeps_the_time_scale_and_has_no_return_to_start()
    {
        using var w = new WindowWorld();
        var menu = w.windows.OpenMenu();
        w.host.Step();
        Assert.Equal(1f, w.host.Time.timeScale);
        // ReturnToStart must itself be switched off, hence activeSelf; Help must really be
        // visible, hence activeInHierarchy, which also needs its parents active.
        Assert.False(w.Object(menu.gameObject, Card + "ReturnToStart").activeSelf);
        Assert.True(w.Object(menu.gameObject, Card + "Help").activeInHierarchy);
        w.Click("Menu", Card + "Close");
        Assert.Equal(1f, w.host.Time.timeScale);
        Assert.False(w.IsOpen("Menu"));
    }

    /// <summary>
    /// Several speeds tell a restored value from a fixed one: a menu that set 1 on closing would
    /// pass the first row only.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)] // paused with Space before opening: it stays paused
    public void In_play_the_menu_pauses_and_closing_it_gives_back_the_speed_it_found(float speed)
    {
        using var w = new WindowWorld();
        w.InPlay(speed);
        var menu = w.windows.OpenMenu();
        w.host.Step();
        Assert.Equal(0f, w.host.Time.timeScale);
        Assert.True(w.Object(menu.gameObject, Card + "ReturnToStart").activeInHierarchy);
        // These frames run with the time scale at 0, and the close button must still answer after
        // them.
        w.host.RunSeconds(0.5f);
        w.Click("Menu", Card + "Close");
        Assert.Equal(speed, w.host.Time.timeScale);
    }

    [Fact]
    public void Escape_opens_the_menu_and_closes_it_as_its_close_button_would()
    {
        using var w = new WindowWorld();
        w.InPlay(2f);
        w.host.TapKey(Key.Escape);
        Assert.True(w.IsOpen("Menu"));
        Assert.Equal(0f, w.host.Time.timeScale);
        Assert.Same(w.Object("Menu").GetComponent<ModalWindow>(), ModalWindow.Top);
        w.host.TapKey(Key.Escape);
        Assert.False(w.IsOpen("Menu"));
        Assert.Equal(2f, w.host.Time.timeScale);
        Assert.False(ModalWindow.IsAnyOpen); // the keys are the page's again during the fade
    }

    [Fact]
    public void A_second_request_while_the_menu_is_open_keeps_the_one_menu()
    {
        using var w = new WindowWorld();
        w.InPlay(2f);
        var menu = w.windows.OpenMenu();
        Assert.Same(menu, w.windows.OpenMenu());
        w.host.Step();
        // Objects already destroyed are left out of the count, so exactly one live menu must
        // remain.
        Assert.Single(w.manager.topCanva!.Children, c => c.name == "Menu" && !c.IsDestroyed);
        menu.CloseMenu();
        Assert.Equal(2f, w.host.Time.timeScale);
        // No frame has run since CloseMenu, so a menu that is closing must not be handed out again
        // as the open one.
        Assert.NotSame(menu, w.windows.OpenMenu());
    }

    [Fact]
    public void The_volume_slider_starts_at_the_musics_volume_and_moving_it_sets_the_music_source()
    {
        using var w = new WindowWorld();
        var music = w.audio.bgmSource!;
        Assert.Equal(0.6f, music.volume); // the music record's volume
        var menu = w.windows.OpenMenu();
        w.host.Step();
        var slider = menu.volumeSlider!;
        Assert.Equal(0.6f, slider.value);
        Assert.Equal("60%", w.Object(menu.gameObject, Card + "VolumeValue").GetComponent<Text>()!.text);

        // A press a quarter of the way along the knob's travel.
        var travel = w.Object(menu.gameObject, Card + "Volume/HandleArea").GetComponent<RectTransform>()!.worldRect;
        // A quarter of the handle area's width should give 0.25. The volume is compared to two
        // decimals because it comes from a pointer position.
        w.host.Click(new Vector2(travel.xMin + travel.width * 0.25f, travel.center.Y));
        Assert.Equal(0.25f, music.volume, 2);
        Assert.Equal("25%", menu.volumeValue!.text);
        // A drag to the far end.
        w.host.Drag(new Vector2(travel.xMin + travel.width * 0.25f, travel.center.Y), new Vector2(travel.xMax + 40, travel.center.Y));
        // The drag ended 40 beyond the right end of the travel, so the value must stop at 1 and
        // not run over.
        Assert.Equal(1f, music.volume);

        // The volume is not kept in the menu: a new menu shows what the music has.
        menu.CloseMenu();
        w.host.RunSeconds(1.2f);
        Assert.Equal(1f, w.windows.OpenMenu().volumeSlider!.value);
    }

    /// <summary>
    /// The second size shows that switching off does not return to the size before: a window that
    /// began at 1000 by 800 also ends at 1280 by 720.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 800)]
    public void The_full_screen_toggle_asks_for_2560_by_1440_full_screen_and_off_gives_the_1280_by_720_window(int width, int height)
    {
        using var w = new WindowWorld(width, height);
        var screen = w.host.Screen;
        var menu = w.windows.OpenMenu();
        w.host.Step();
        var toggle = menu.fullScreenToggle!;
        Assert.False(toggle.isOn);
        w.Click(toggle.gameObject);
        Assert.Equal((2560, 1440, true), (screen.width, screen.height, screen.fullScreen));
        // The menu follows the new window size; its toggle is still under the pointer's next click.
        w.host.Step();
        w.Click(toggle.gameObject);
        Assert.Equal((1280, 720, false), (screen.width, screen.height, screen.fullScreen));
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void The_full_screen_toggle_shows_the_screens_state_when_the_menu_opens()
    {
        using var w = new WindowWorld();
        w.host.Screen.SetResolution(2560, 1440, true);
        var menu = w.windows.OpenMenu();
        Assert.True(menu.fullScreenToggle!.isOn);
        Assert.Equal((2560, 1440), (w.host.Screen.width, w.host.Screen.height)); // showing it asked for nothing
    }

    [Fact]
    public void On_android_the_full_screen_switch_is_not_shown()
    {
        using var w = new WindowWorld();
        // Set before the menu is opened, since the menu is checked without a further step.
        w.host.Screen.platform = RuntimePlatform.Android;
        var menu = w.windows.OpenMenu();
        Assert.False(menu.fullScreenPart!.activeSelf);
    }

    [Fact]
    public void The_pause_on_focus_loss_toggle_is_on_by_default_and_sets_the_game_managers_setting()
    {
        using var w = new WindowWorld();
        Assert.True(w.manager.pauseOnFocusLoss);
        var menu = w.windows.OpenMenu();
        w.host.Step();
        Assert.True(menu.pauseOnFocusLossToggle!.isOn);
        w.Click(menu.pauseOnFocusLossToggle.gameObject);
        Assert.False(w.manager.pauseOnFocusLoss);
        menu.CloseMenu();
        w.host.RunSeconds(1.2f);
        // A new menu has to read the setting from the game manager; a toggle that came up at its
        // default would be on.
        Assert.False(w.windows.OpenMenu().pauseOnFocusLossToggle!.isOn);
    }

    [Fact]
    public void Return_to_start_asks_first_back_keeps_the_run_and_confirm_starts_the_start_page_at_normal_speed()
    {
        using var w = new WindowWorld();
        w.InPlay(2f);
        w.windows.OpenMenu();
        w.host.Step();
        w.Click("Menu", Card + "ReturnToStart");
        Assert.True(w.IsOpen("Warn"));
        Assert.Equal(MenuUI.ReturnToStartWarning, w.Object(w.Object("Warn"), Card + "Message").GetComponent<Text>()!.text);
        // The assertion above ties the window to the constant, and this one pins the wording, so
        // an altered constant cannot pass unnoticed.
        Assert.Equal("退出将会失去当前进度，确认吗？", MenuUI.ReturnToStartWarning);
        // The confirmation lies over the menu: a click on the menu's buttons reaches nothing.
        w.Click("Menu", Card + "Close");
        Assert.True(w.IsOpen("Menu"));

        w.Click("Warn", Card + "Back");
        Assert.False(w.IsOpen("Warn"));
        Assert.True(w.IsOpen("Menu"));
        // The menu is still open beneath, so the game stays paused; only closing the menu gives
        // the speed back.
        Assert.Equal(0f, w.host.Time.timeScale);
        Assert.True(TimeManager.Instance.isTimeMove);
        Assert.False(UIPage.isChanging);

        // Lets the dismissed confirmation fade out, so that the next click reaches the menu under
        // it.
        w.host.RunSeconds(1.2f);
        w.Click("Menu", Card + "ReturnToStart");
        w.Click("Warn", Card + "Confirm");
        Assert.True(UIPage.isChanging);
        Assert.False(TimeManager.Instance.isTimeMove);
        // The speed is 1 here and not the 2 the menu found: the run is being left, and the start
        // page runs at normal speed. The page change has only begun at this point; Settle below
        // carries it through.
        Assert.Equal(1f, w.host.Time.timeScale);
        Assert.False(w.IsOpen("Warn"));
        Assert.False(w.IsOpen("Menu"));
        Assert.False(ModalWindow.IsAnyOpen);
        w.Settle();
        Assert.IsType<StartCanva>(UIPage.curPage);
        Assert.Equal(1f, w.host.Time.timeScale);
        w.host.RunSeconds(1.2f);
        // IsOpen turns false at once, but the objects stay for their fade; after it nothing may be
        // left on the top canvas.
        Assert.Empty(w.manager.topCanva!.Children);
    }

    [Fact]
    public void Escape_closes_the_confirmation_as_its_back_button_would_then_the_menu()
    {
        using var w = new WindowWorld();
        w.InPlay(2f);
        var menu = w.windows.OpenMenu();
        menu.ReturnToStart();
        w.host.Step();
        Assert.Same(w.Object("Warn").GetComponent<ModalWindow>(), ModalWindow.Top);
        w.host.TapKey(Key.Escape);
        Assert.False(w.IsOpen("Warn"));
        Assert.True(w.IsOpen("Menu"));
        Assert.False(UIPage.isChanging);
        // One Escape closes one window: the confirmation is gone, but the menu still holds the
        // pause.
        Assert.Equal(0f, w.host.Time.timeScale);
        w.host.TapKey(Key.Escape);
        Assert.False(w.IsOpen("Menu"));
        Assert.Equal(2f, w.host.Time.timeScale);
        Assert.False(ModalWindow.IsAnyOpen);
    }

    [Fact]
    public void A_confirmation_without_a_back_action_hides_its_back_button_and_escape_leaves_it_open()
    {
        using var w = new WindowWorld();
        int confirmed = 0;
        // The null is the missing back action. Without it there is nothing for Escape to run, so
        // the window's onEscape is null as well.
        var warn = w.windows.Warn("确认吗？", () => confirmed++, null);
        w.host.Step();
        Assert.False(warn.backButton!.gameObject.activeSelf);
        Assert.Null(ModalWindow.Top!.onEscape);
        w.host.TapKey(Key.Escape);
        Assert.True(w.IsOpen("Warn"));
        Assert.False(w.IsOpen("Menu")); // Escape went to the window on top, which must be answered
        w.Click(warn.confirmButton!.gameObject);
        Assert.Equal(1, confirmed);
        Assert.False(w.IsOpen("Warn"));
        // A click on the fading backdrop confirms nothing more.
        w.host.Click(new Vector2(640, 360));
        Assert.Equal(1, confirmed);
    }

    [Fact]
    public void The_help_button_opens_the_help_panel_above_the_menu_and_it_closes_by_its_button_or_escape()
    {
        using var w = new WindowWorld();
        w.InPlay();
        w.windows.OpenMenu();
        w.host.Step();
        w.Click("Menu", Card + "Help");
        Assert.True(w.IsOpen("HelpPanel"));
        // Lines are numbered from 1 on the card and from 0 in the template. The expected words
        // come through Strings.Get, so the check does not depend on the language.
        Assert.Equal(Strings.Get(HelpTemplate.lines[0].key), w.Object(w.Object("HelpPanel"), Card + "Line1").GetComponent<Text>()!.text);
        w.Click("HelpPanel", Card + "Close");
        Assert.False(w.IsOpen("HelpPanel"));
        Assert.True(w.IsOpen("Menu"));
        Assert.Equal(0f, w.host.Time.timeScale);

        w.host.RunSeconds(1.2f); // the first panel's backdrop has faded out
        w.Click("Menu", Card + "Help");
        Assert.Same(w.Object("HelpPanel").GetComponent<ModalWindow>(), ModalWindow.Top);
        w.host.TapKey(Key.Escape);
        Assert.False(w.IsOpen("HelpPanel"));
        Assert.True(w.IsOpen("Menu"));
    }

    [Fact]
    public void A_menu_whose_window_goes_without_being_closed_still_gives_back_the_speed()
    {
        using var w = new WindowWorld();
        w.InPlay(2f);
        var menu = w.windows.OpenMenu();
        Assert.Equal(0f, w.host.Time.timeScale);
        // Goes round CloseMenu, and no frame runs before the next check, so the speed must be
        // given back while the object is being destroyed. Otherwise the game would stay at 0 with
        // no menu left to close.
        SceneComponent.Destroy(menu.gameObject);
        Assert.Equal(2f, w.host.Time.timeScale);
    }
}
