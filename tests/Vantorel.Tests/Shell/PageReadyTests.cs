using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Shell;

/// <summary>
/// A page takes no input in its first second, while it comes in, and shows it: a click then changes
/// nothing and lands on something drawn faded; once the page is ready the same click works and what
/// it lands on is drawn in full. Headless, reading the frame's draw list.
/// </summary>
public class PageReadyTests
{
    /// <summary>The largest alpha the draw list gives the quads drawn over exactly the rectangle of what the pointer hits at <paramref name="at"/>.</summary>
    /// <summary>The most opaque quad drawn over the whole of what lies under <paramref name="at"/>.</summary>
    private static Color DrawnAt(HeadlessHost host, Vector2 at, out GameObject hit)
    {
        hit = UISystem.current.Raycast(at).gameObject ?? throw new InvalidOperationException($"nothing under {at}");
        var rect = hit.GetComponent<RectTransform>()!.worldRect;
        Color drawn = Color.clear;
        bool found = false;
        foreach (var c in host.DrawList.Commands)
        {
            if (c.kind != DrawKind.Quad) continue;
            if (Vector2.Distance(c.bottomLeft, new Vector2(rect.xMin, rect.yMin)) > 0.5f || Vector2.Distance(c.topRight, new Vector2(rect.xMax, rect.yMax)) > 0.5f) continue;
            if (!found || c.color.a > drawn.a) drawn = c.color;
            found = true;
        }
        Assert.True(found, $"{hit.name} under the pointer is not in the draw list");
        return drawn;
    }

    /// <summary>
    /// Drawn as not ready: faded with its part of the page, or, for a themed button, in the disabled
    /// look of a control that cannot be used (the pale neutral face).
    /// </summary>
    private static bool SameHue(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.02f;

    private static bool LooksNotReady(Color early, Color ready) =>
        early.a <= ready.a * ReadyFade.NotReadyAlpha + 0.01f || (SameHue(early, Theme.disabledFace) && !SameHue(ready, Theme.disabledFace));

    /// <summary>The click tried in the first second and again once the page is ready, and what it changes.</summary>
    public sealed record Case(string Name, Func<BuildingUIManager, Vector2?> Point, Func<Building, HeadlessHost, object> State);

    private static Vector2 Of(SceneComponent c, float fx = 0.5f, float fy = 0.5f) => BuildingPage.PlayedLevel.PointIn(c, fx, fy);

    private static readonly Dictionary<string, Case> cases = new Case[]
    {
        // A floor row's free part gives the chosen car a stop there.
        new("floor row", p => p.floors.Count > 2 ? Of(p.floors[2], 0.1f, 0.5f) : null, (b, _) => b.elevators[0].scheduleManager.Schedules.Count),
        // A shaft chooses its car.
        new("shaft", p => p.shaftDic.TryGetValue(p.Building!.elevators[1], out var shaft) ? Of(shaft, 0.5f, 0.6f) : null, (b, _) => b.operationPanel.targetElevator!.GetID()),
        // A floor's button on the right gives the chosen car a stop there too.
        new("floor's button", p => TrackOf(p.floorTrackButtonsCanva!, p.Building!.floors[3]) is { } b ? Of(b) : null, (b, _) => b.elevators[0].scheduleManager.Schedules.Count),
        // A car's button under the top bar chooses that car.
        new("car's button", p => TrackOf(p.elevatorTrackButtonsCanva!, p.Building!.elevators[1]) is { } b ? Of(b) : null, (b, _) => b.operationPanel.targetElevator!.GetID()),
        // A speed button in the top bar.
        new("speed button", p => Of(p.gameObject.FindDeep("Speed2Button")!.GetComponent<RectTransform>()!), (_, h) => h.Time.timeScale),
    }.ToDictionary(c => c.Name);

    public static TheoryData<string> Cases => new(cases.Keys);

    private static TrackButton? TrackOf(SceneComponent group, PassengerRoom room) =>
        group.GetComponentsInChildren<TrackButton>().FirstOrDefault(b => b.room == room);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_click_on_the_building_page_in_its_first_second_is_dropped_on_a_faded_control_and_works_once_it_is_ready(string name)
    {
        var c = cases[name];
        using var world = new ShellWorld();
        var host = world.host;
        world.Launch(world.Blank);
        var manager = GameManager.Instance;
        manager.buildingData = Library.buildingLibrary.GetData("office");
        manager.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.buildingPage!));
        Assert.True(host.StepUntil(() => GameManager.buildingUINow is { Building: not null }, 600), "the building page never came");
        var page = GameManager.buildingUINow!;
        var building = page.Building!;
        var group = page.GetComponent<CanvasGroup>()!;
        // Half a second in, or as soon as the control is there (the cars' come with the second half).
        host.RunSeconds(0.5f);
        Assert.True(host.StepUntil(() => c.Point(page) != null, 600), $"the {name} never came");
        Assert.False(group.interactable, $"the page is ready as soon as its {name} is there");

        var at = c.Point(page)!.Value;
        var before = c.State(building, host);
        var early = DrawnAt(host, at, out var earlyHit);
        host.Click(at);
        host.Step();
        Assert.Equal(before, c.State(building, host));

        Assert.True(host.StepUntil(() => group.interactable && !UIPage.isChanging, 600), "the page never became ready");
        host.RunSeconds(Theme.settle);
        // The view may have settled the rows and shafts meanwhile: the same control, where it is now.
        at = c.Point(page)!.Value;
        var ready = DrawnAt(host, at, out var readyHit);
        Assert.Same(earlyHit, readyHit);
        Assert.True(LooksNotReady(early, ready), $"{earlyHit.name} was drawn {early} while the page took no input, {ready} once it did");
        host.Click(at);
        host.Step();
        Assert.NotEqual(before, c.State(building, host));
    }

    [Fact]
    public void The_start_page_takes_no_click_while_it_slides_in_and_its_buttons_look_it()
    {
        using var world = new ShellWorld();
        var host = world.host;
        GameManager.Launch();
        Assert.True(host.StepUntil(() => UIPage.curPage is StartCanva, 60), "the start page never came");
        host.RunSeconds(0.6f);
        Assert.True(UIPage.isChanging);
        var setting = host.FindByName("Setting")!.GetComponent<RectTransform>()!;
        var at = setting.worldRect.center;
        var early = DrawnAt(host, at, out var hit);
        Assert.True(hit.IsDescendantOf(setting.gameObject) || hit == setting.gameObject, $"the click lands on {hit.name}");
        host.Click(at);
        host.Step();
        Assert.Null(UIManager.instance!.OpenedMenu);

        world.Settle();
        host.RunSeconds(Theme.settle);
        at = setting.worldRect.center;
        var ready = DrawnAt(host, at, out _);
        Assert.True(LooksNotReady(early, ready), $"the button was drawn {early} while the page slid in, {ready} once it had come");
        host.Click(at);
        host.Step();
        Assert.NotNull(UIManager.instance!.OpenedMenu);
    }

    [Fact]
    public void The_selection_pages_cards_take_no_drag_while_they_come_in_and_look_it()
    {
        using var world = new ShellWorld();
        var host = world.host;
        world.Launch(world.Blank);
        GameManager.Instance.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.chosenBuildingPage!));
        Assert.True(host.StepUntil(() => UIPage.curPage is LevelSelectManager { levelUIElements.Count: > 1 }, 600), "the selection page never came");
        var page = (LevelSelectManager)UIPage.curPage!;
        var row = page.gameObject.FindDeep("Scroll")!.GetComponent<RectTransform>()!;
        var content = page.snap!.content!;
        // Once centred on the first choice, its cards slide in as the rest of it fades in: a drag
        // across them then moves nothing, and they are drawn faded.
        Assert.True(host.StepUntil(() => page.staticPart!.alpha > 0.1f && RectTransformUtility.IsVisibleInClips(row), 600), "the cards never came in sight");
        Assert.True(UIPage.isChanging);
        var card = page.levelUIElements[1].gameObject;
        Assert.True(CanvasGroup.EffectiveAlpha(card) <= ReadyFade.NotReadyAlpha + 0.001f, $"a card is drawn at {CanvasGroup.EffectiveAlpha(card)} while the page takes no input");
        float x = content.anchoredPosition.X;
        var centre = row.worldRect.center;
        host.Drag(centre, centre - new Vector2(300, 0), steps: 6);
        host.Step();
        Assert.Equal(x, content.anchoredPosition.X, 1);

        world.Settle();
        host.RunSeconds(Theme.settle);
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(card), 3);
        x = content.anchoredPosition.X;
        centre = row.worldRect.center;
        host.MovePointer(centre);
        host.PressMouse();
        host.Step();
        host.MovePointer(centre - new Vector2(150, 0));
        host.Step();
        host.MovePointer(centre - new Vector2(300, 0));
        host.Step();
        Assert.NotEqual(x, content.anchoredPosition.X, 1);
        host.ReleaseMouse();
        host.Step();
    }
}
