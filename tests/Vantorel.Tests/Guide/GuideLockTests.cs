using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.Tests.Guide;

/// <summary>The tutorial's lock on the office page, by input: what it catches, what passes, and that lifting it leaves every group fader as it was.</summary>
public class GuideLockTests
{
    [Fact]
    public void Under_the_lock_only_the_current_steps_target_answers_and_only_while_the_step_waits()
    {
        using var w = new GuideWorld();
        w.guide.Lock();
        Assert.True(w.guide.isLocked);
        int stops = w.Stops(w.Car);
        w.host.Click(w.OnRow(2));
        Assert.Equal(stops, w.Stops(w.Car));

        int calls = 0;
        var step = new ClickButtonGuidEvent(5f, () => calls++, w.RowButton(3), false);
        w.host.Click(w.OnRow(2));
        Assert.Equal(stops, w.Stops(w.Car));
        w.host.Click(w.OnRow(3));
        w.host.Step();
        Assert.Equal(stops + 1, w.Stops(w.Car));
        Assert.Equal(1, calls);
        Assert.False(step.IsListening);
        // The step is over: its target falls back under the lock, though no hint was shown.
        Assert.False(step.group.hasLockPass);
        w.host.Click(w.OnRow(3));
        Assert.Equal(stops + 1, w.Stops(w.Car));
    }

    [Fact]
    public void A_locked_group_catches_the_pointer_over_what_lies_behind_it_and_one_that_lets_rays_through_does_not()
    {
        using var w = new GuideWorld();
        var button = w.LooseButton("Behind", new Vector2(300, 300), new Vector2(120, 60));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // A panel over the button, under a group of its own, like a page's part over a window's.
        var top = w.Top.GetComponent<RectTransform>()!;
        var cover = RectTransform.Create("Cover", top, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300, 200));
        Img(cover, Theme.panel.WithAlpha(0.5f));
        var coverGroup = cover.gameObject.AddComponent<CanvasGroup>();
        int coverClicks = 0;
        cover.gameObject.AddComponent<Button>().onClick.AddListener(() => coverClicks++);
        cover.position = new Vector3(300, 300, 0);
        w.host.Step();
        w.guide.Lock();
        Assert.True(coverGroup.locked);
        GuideManager.SetTarget(GuideManager.TargetGroup(button.gameObject), true);

        // Neither the locked widget on top nor the one it covers reacts.
        w.host.Click(new Vector2(300, 300));
        Assert.Equal(0, coverClicks);
        Assert.Equal(0, clicks);
        // A backdrop fading away lets the pointer through, locked or not.
        coverGroup.blocksRaycasts = false;
        w.host.Click(new Vector2(300, 300));
        Assert.Equal(1, clicks);
        Assert.Equal(0, coverClicks);
    }

    [Fact]
    public void Views_made_under_the_lock_are_locked_top_level_windows_are_not_and_the_unlock_leaves_every_group_as_it_was()
    {
        using var w = new GuideWorld();
        // A hint hand already out: a group that lets the pointer through by design.
        _ = new ClickButtonGuidEvent(0f, null, w.RowButton(5), false);
        var groups = w.host.Scene.FindObjectsOfType<CanvasGroup>();
        var before = groups.Select(g => (g.interactable, g.blocksRaycasts, g.ignoreParentGroups)).ToList();
        Assert.Contains(groups, g => !g.blocksRaycasts);
        w.guide.Lock();

        // A new floor's row, under the locked page.
        w.building.AddFloor(Library.floorLibrary.office!, false);
        // The row slides in on game time.
        w.host.Time.timeScale = 1f;
        w.Real(2f);
        w.level.Pause();
        int top = w.building.floors.Count;
        int stops = w.Stops(w.Car);
        w.Show(top);
        w.host.Click(w.OnRow(top));
        Assert.Equal(stops, w.Stops(w.Car));

        // The award window is top-level: its card takes the click and brings a second car.
        var award = w.Page.UpgradAward([Library.upgraddeLibrary.elevator!, Library.upgraddeLibrary.capacity!])!;
        int cars = w.building.elevators.Count;
        w.host.Step();
        w.host.Click(award.upgradAwards[0].GetComponent<RectTransform>()!.worldRect.center);
        w.Real(1.2f);
        Assert.Equal(cars + 1, w.building.elevators.Count);
        var second = w.building.elevators[^1];
        var selected = w.Page.selectedElevator;
        w.host.Click(w.OnShaft(second));
        Assert.Same(selected, w.Page.selectedElevator);

        w.guide.Unlock();
        Assert.False(w.guide.isLocked);
        Assert.DoesNotContain(w.host.Scene.FindObjectsOfType<CanvasGroup>(), g => g.locked);
        Assert.Equal(before, groups.Select(g => (g.interactable, g.blocksRaycasts, g.ignoreParentGroups)).ToList());

        // Everything answers again: an old row, the new floor's row, both shafts, and a row under a hint hand.
        w.host.Click(w.OnRow(top));
        w.Show(2);
        w.host.Click(w.OnRow(2));
        Assert.Equal(stops + 2, w.Stops(w.Car));
        w.host.Click(w.OnShaft(second));
        Assert.Same(w.Page.shaftDic[second], w.Page.selectedElevator);
        w.host.Click(w.OnShaft(w.Car));
        Assert.Same(w.Page.shaftDic[w.Car], w.Page.selectedElevator);
        _ = new ClickButtonGuidEvent(0f, null, w.RowButton(4), false);
        w.Real(0.5f);
        w.host.Click(w.OnRow(4));
        Assert.Equal(stops + 3, w.Stops(w.Car));
    }
}
