using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Tests.Shell;

/// <summary>A player's way through the shell, by pointer and keys only: from the start page into a building and back.</summary>
public class JourneyTests
{
    /// <summary>One card's step along the row at 1280 × 720 (card and gap at the reference, times 2/3).</summary>
    private const float Pitch = (560f + 48f) * 2f / 3f;

    private static void Settle(PageFixture fx) => Assert.True(fx.host.StepUntil(() => !UIPage.isChanging, 3600));

    [Fact]
    public void From_the_start_page_to_the_third_building_and_back_by_the_menu_and_its_confirmation()
    {
        using var fx = new PageFixture();
        fx.ReturningPlayer();
        var host = fx.host;
        Assert.True(fx.audio.IsBGMPlaying);

        // Start, twice in a row: one change.
        fx.Click("Start");
        fx.Click("Start");
        Settle(fx);
        var select = Assert.IsType<LevelSelectManager>(UIPage.curPage);
        host.RunFrames(120); // the buttons fly in

        // Two cards along by a drag, one back by the wheel: the third card of the library.
        var from = new Vector2(640, 360);
        host.Drag(from, from - new Vector2(2 * Pitch, 0), steps: 40);
        host.RunFrames(60);
        host.MovePointer(from);
        host.Scroll(1f);
        host.Step();
        host.RunFrames(60);
        var third = Library.buildingLibrary.all[2];
        fx.Click("Choose");
        Assert.True(host.StepUntil(() => GameManager.buildingNow != null, 600));
        Assert.Same(third, GameManager.buildingNow!.data);
        Assert.True(host.StepUntil(() => fx.Manager.isOnGame, 600));
        Settle(fx);
        Assert.IsType<BuildingUIManager>(UIPage.curPage);
        Assert.True(select.IsDestroyed);

        // Escape opens the menu, which pauses the run; return to start asks first.
        host.TapKey(Key.Escape);
        Assert.NotNull(UIManager.instance!.OpenedMenu);
        Assert.Equal(0f, host.Time.timeScale);
        host.RunFrames(70); // the backdrop has faded in
        fx.Click("ReturnToStart");
        host.RunFrames(70);
        Assert.NotNull(ModalWindow.Top!.GetComponent<WarnUI>());
        fx.Click("Confirm");
        Settle(fx);
        Assert.IsType<StartCanva>(UIPage.curPage);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.False(fx.Manager.isOnGame);
        host.RunFrames(70);
        Assert.False(ModalWindow.IsAnyOpen);
        Assert.Null(GameManager.buildingUINow);
        Assert.Equal(0, host.Log.ErrorCount + host.Log.WarningCount);
    }
}
