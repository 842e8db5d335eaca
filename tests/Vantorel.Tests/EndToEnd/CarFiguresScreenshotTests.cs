using System.Numerics;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;
using static Vantorel.Tests.EndToEnd.GameWindow;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The recorder's live figures in a real 1920 × 1080 window: car A given the loop 1 → 5 → 6 by three
/// clicks on the floors' buttons carries the office's morning crowd, and its panel's load line rises
/// above its floor in the car's colour; the pointer on the delivered count brings up today's card.
/// Places come from the same page laid out headless at that size.
/// </summary>
[Collection(SerialTests.Name)]
public class CarFiguresScreenshotTests
{
    private const int Width = 1920;
    private const int Height = 1080;

    [WindowFact("xdotool")]
    public void The_car_panel_draws_its_cars_load_line_and_the_delivered_count_shows_todays_card()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");

        Vector2[] rowClicks;
        Vector2 badge, count;
        Rect line, card, title;
        using (var level = new PlayedLevel("office", Width, Height))
        {
            var panel = level.Page.carUI!;
            Assert.True(level.host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X == 1f, 240));
            var plate = level.host.FindByName("CarBadge")!.GetComponent<RectTransform>()!.worldRect;
            badge = new Vector2(plate.xMin + plate.width * 0.12f, plate.center.Y);
            // The floors' buttons on the right: the ground floor, then where its morning crowd goes.
            rowClicks = new[] { 1, 5, 6 }.Select(f => PlayedLevel.PointIn(level.ButtonOf(level.Floor(f)))).ToArray();
            line = level.host.FindByName("CarLoadLine")!.GetComponent<RectTransform>()!.worldRect;
            count = level.host.FindByName("ArriveCount")!.GetComponent<RectTransform>()!.worldRect.center;
            var tip = level.host.FindByName("DeliveredHover")!.GetComponent<TodayTooltip>()!;
            tip.Show(true);
            level.host.Step();
            card = level.host.FindByName("TodayCard")!.GetComponent<RectTransform>()!.worldRect;
            title = level.host.FindByName("TodayTitle")!.GetComponent<RectTransform>()!.worldRect;
        }

        using var game = GameProcess.Windowed(["--page", "building:office", "--seed", "3", "--time", "0:08:30", "--window", "drawer", "--size", $"{Width}x{Height}"]);
        using var w = GameWindow.Of(game, Width, Height, KeptScreenshots.Folder);
        try
        {
            w.WaitFor("the drawer open on car A", l => Near(At(l, badge), Theme.CarColor('A'), 10));
            w.Settled("on the building page");
            foreach (var at in rowClicks) w.Click(at);

            // The line's upper three quarters: nothing of the car's colour there while it rides empty.
            var upper = new Rect(line.xMin, line.yMin + line.height / 4f, line.width, line.height * 3f / 4f);
            // Then most of its columns held (each shows its cap), the ride still among them.
            var look = w.WaitFor("car A's load line risen above its floor, most of its hour held", l =>
                Share(l, upper, Theme.CarColor('A'), 30) > 0.01f && Share(l, line, Theme.CarColor('A'), 30) > 0.1f);
            Assert.True(Share(look, line, Theme.page, 6) > 0.3f, "the line's box is drawn on the page's shade");
            w.Keep("car-figures");

            // Today's card under the bar, over the building view, with its title in ink.
            w.Move(count);
            look = w.WaitFor("today's card under the delivered count", l => Dark(l, title) > 0.02f);
            Assert.True(Share(look, new Rect(card.xMin + 8, card.yMin + 8, card.width - 16, 8), Theme.panel, 6) > 0.9f, "the card's face is white");
            w.Keep("today-card");
            Assert.Empty(game.Problems());
        }
        finally
        {
            Xdo.Xdotool("mousemove", "0", "0");
        }
    }
}
