using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Tutorial;

/// <summary>How the lesson ends when the player leaves it, when the run is saved or quit in the middle of it, and what a continued tutorial keeps of it.</summary>
public class LessonEndTests
{
    [Fact]
    public void Leaving_mid_lesson_by_the_menu_ends_it_cleanly_and_the_next_visit_starts_from_the_first_step()
    {
        using var w = new LessonWorld();
        // At the speed-up, with its hand on the top layer and the new car's call pending.
        LessonTests.PlayThrough(w, "ClickAccelerate");
        var speed = w.Guide.Current!;
        Assert.True(w.host.StepUntil(() => speed.isGuided, 60));
        Assert.NotEmpty(w.Hands());

        w.Click(w.host.FindByName("MenuButton")!);
        w.Click(w.At("Menu", LessonWorld.Card + "ReturnToStart"));
        w.Click(w.At("Warn", LessonWorld.Card + "Confirm"));
        w.level.world.Settle();
        Assert.IsType<StartCanva>(UIPage.curPage);

        // Nothing of the lesson is left: no hand, no caption, no lock, no saved run; and its pending
        // call never comes.
        w.host.RunSeconds(25f);
        Assert.Empty(w.Hands());
        Assert.Empty(w.host.Scene.FindObjectsOfType<GuidePrompt>());
        Assert.Empty(w.host.Scene.FindObjectsOfType<UpgradAwardUI>());
        Assert.Null(GuideManager.instance);
        Assert.DoesNotContain(w.host.Scene.FindObjectsOfType<CanvasGroup>(), g => g.locked || g.hasLockPass);
        Assert.False(GameManager.Instance.CanContinue);
        Assert.False(RunSaver.CanContinue(SavaData.LoadGame()));
        Assert.Empty(GameManager.Instance.topCanva!.Children);

        // Back in: a new building, and the lesson from its first step.
        var again = w.level.world.PlayLevel("guid");
        var guide = GameManager.buildingUINow!.GetComponent<GuideManager>()!;
        Assert.Equal("Init", guide.Step);
        Assert.Contains("模式按钮", guide.Prompt!.Caption);
        Assert.Single(again.elevators);
        Assert.Equal(6, again.floors.Count);
        Assert.Empty(again.Humans);
    }

    [Fact]
    public void Leaving_by_the_menu_as_the_new_cars_award_falls_due_opens_no_award_over_the_leaving_page()
    {
        using var w = new LessonWorld();
        LessonTests.PlayThrough(w, "ClickAccelerate");
        // The new car's award comes twenty game seconds after this step began: the player leaves with
        // half a second of them to go, and the page's fade lasts a second of game time too.
        double due = w.host.Time.time + 20.0;
        Assert.True(w.host.StepUntil(() => w.host.Time.time >= due - 0.5, 60 * 30));
        Assert.Equal("ClickAccelerate", w.Step);
        w.Click(w.host.FindByName("MenuButton")!);
        w.Click(w.At("Menu", LessonWorld.Card + "ReturnToStart"));
        w.Click(w.At("Warn", LessonWorld.Card + "Confirm"));

        bool opened = false;
        Assert.True(w.host.StepUntil(() =>
        {
            opened |= w.host.Scene.FindObjectsOfType<UpgradAwardUI>().Any(a => !a.IsDestroyed);
            return !UIPage.isChanging;
        }, 600), "the page change never ended");
        Assert.IsType<StartCanva>(UIPage.curPage);
        Assert.False(opened, "an award opened over the page being left");
        Assert.False(ModalWindow.IsAnyOpen);
        Assert.Equal(1f, w.host.Time.timeScale);
    }

    [Fact]
    public void A_run_saved_or_quit_mid_lesson_is_never_offered_to_Continue()
    {
        using var w = new LessonWorld();
        // Taking the lesson's award saves the day, as every award taken does.
        LessonTests.PlayThrough(w, "UseUpgrad");
        Assert.Equal(1, w.Held(w.building.upgradManager, w.Acceleration));
        Assert.True(GameManager.Instance.isOnGame);
        Assert.False(GameManager.Instance.CanContinue);
        Assert.False(RunSaver.CanContinue(SavaData.LoadGame()));

        // Quit there: the save holds the best scores and no run to continue.
        w.host.Quit();
        var save = SavaData.LoadGame();
        Assert.NotNull(save);
        Assert.False(save.playerData.isHaveSaveBuilding);
        Assert.False(RunSaver.CanContinue(save));
    }

    [Fact]
    public void A_tutorial_continued_from_the_save_after_its_lesson_plays_on_without_it()
    {
        var w = new LessonWorld();
        string save;
        using (w)
        {
            LessonTests.PlayThrough(w);
            Assert.True(RunSaver.Capture());
            save = SavaData.ToJson(GameManager.Instance);
        }
        using var world = new Shell.ShellWorld(save);
        var manager = world.Launch();
        world.host.RunFrames(60);
        world.host.Click(world.host.FindByName("Continue")!.GetComponent<RectTransform>()!.worldRect.center);
        Assert.True(world.host.StepUntil(() => manager.isOnGame, 1200), "the run never started");
        world.Settle();
        var page = GameManager.buildingUINow!;
        Assert.Same(Library.buildingLibrary.guid, page.Building!.data);
        Assert.Null(page.GetComponent<GuideManager>());
        Assert.Equal(10, page.Building.floors.Count);
        Assert.Equal(2, page.Building.elevators.Count);
        Assert.False(page.Building.isGuideRunning);
        Assert.DoesNotContain(world.host.Scene.FindObjectsOfType<CanvasGroup>(), g => g.locked);
    }
}
