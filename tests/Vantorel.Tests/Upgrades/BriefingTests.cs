using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Upgrades;

/// <summary>
/// The award window's briefing and cards, headless and by input: the briefing the award opens with at
/// midnight, the line each card says, and a card's hover.
/// </summary>
public class BriefingTests
{
    private static UpgradeLibrary Kinds => Library.upgraddeLibrary;

    private static void RunToMidnight(PlayedLevel level)
    {
        var clock = TimeManager.Instance;
        int day = clock.days;
        clock.dayTime = new DayTime(58, 23);
        level.host.Time.timeScale = 2f;
        Assert.True(level.host.StepUntil(() => clock.days != day, 600), "midnight never came");
    }

    private static UpgradAwardUI OnlyAward(PlayedLevel level) =>
        Assert.Single(level.host.Scene.FindObjectsOfType<UpgradAwardUI>(), a => !a.IsDestroyed && !a.IsClosed);

    [Fact]
    public void Midnight_opens_the_award_with_the_briefing_told_from_the_plans_everyone_made_that_midnight()
    {
        using var level = new PlayedLevel("office");
        level.host.RunSeconds(20f);
        var b = level.building;
        // Each person's planned trips, read before midnight would change them.
        RunToMidnight(level);
        var award = OnlyAward(level);
        var briefing = award.briefing!;
        var told = briefing.Forecast!;
        var clock = TimeManager.Instance;
        Assert.Equal(clock.days, told.Day);
        Assert.Equal(b.floors.Count, told.FloorCount);

        // Everyone's trips of the day, followed from where each stands (or where the car they wait for
        // or ride takes them), are in the cells of the floors and hours they start from.
        int checkedTrips = 0;
        foreach (var human in b.Humans)
        {
            var at = human.curPassenegr?.target ?? human.curRoom as Floor;
            if (at == null || human.askedTrips.Count > 0) continue;
            foreach (var step in human.todayPatterns.OrderBy(p => p.time))
            {
                Floor? to = step.wrap.pattern switch
                {
                    ToFirst_HumanPattern => b.floors[0],
                    ToHome_PassengerPattern home => human.targets[home.index],
                    _ => null,
                };
                // Other steps (a guest, a group) are the forecast tests' to follow.
                if (to == null) break;
                if (to == at) continue;
                int hour = (step.time + 1).hours;
                Assert.True(told.Trips(at.floorNum - 1, hour) > 0f, $"{at.GetID()} at {hour}:00 shows no trip, but someone plans to go to {to.GetID()} then");
                checkedTrips++;
                at = to;
            }
        }
        Assert.True(checkedTrips > 10, $"only {checkedTrips} trips were planned");

        // The grid shows what was told: one tile per cell with trips, on the scale's step for them.
        Assert.Equal(told.FloorCount * DayForecast.Hours, briefing.Steps.Length);
        var tiles = briefing.grid!.gameObject.GetComponentsInChildren<Image>().Where(i => i.gameObject.name == "Cell").ToList();
        Assert.Equal(briefing.Steps.Count(s => s >= 0), tiles.Count);
        Assert.Contains(tiles, t => t.color != Theme.heat[0]);
        for (int f = 0; f < told.FloorCount; f++)
            for (int h = 0; h < DayForecast.Hours; h++)
                Assert.Equal(BriefingTemplate.Step(told.Trips(f, h)), briefing.Steps[f * DayForecast.Hours + h]);

        // The busiest hours with their way, the news, a row per car.
        Assert.NotEmpty(told.Busiest);
        for (int i = 0; i < told.Busiest.Count; i++)
        {
            var hour = told.Busiest[i];
            Assert.StartsWith(CachedNumbers.D2(hour.hour) + " 时", briefing.busiest[i].text);
            Assert.Contains(hour.MainDirection > 0 ? "上行" : "下行", briefing.busiest[i].text);
        }
        Assert.Contains("人次乘梯", briefing.totalText!.text);
        Assert.NotEqual("", briefing.news[0].text);
        var rows = briefing.carRows!.gameObject.GetComponentsInChildren<RectTransform>().Where(r => r.parent == briefing.carRows).ToList();
        Assert.Equal(b.elevators.Select(c => "Car" + c.ID), rows.Select(r => r.gameObject.name));
    }

    [Fact]
    public void The_news_tells_a_new_floor_with_its_people_and_a_flow_that_starts_today()
    {
        using var level = new PlayedLevel("office");
        var b = level.building;
        // The office's second midnight adds an office floor; its workers keep coming from then on.
        b.actions.Clear();
        b.actions.Add(new CreateFloor_BuildingAction { floorData = b.floors[1].data });
        RunToMidnight(level);
        var briefing = OnlyAward(level).briefing!;
        var floor = Assert.Single(b.todayNewFloors);
        var worker = floor.data.passengerFlow[0];
        Assert.StartsWith($"{floor.GetID()} 层是新楼层：{worker.passenger!.ID} {worker.initCount} 位", briefing.news[0].text);
        // The office floors' workers start arriving on day 1.
        Assert.Contains(briefing.news, n => n.text.Contains("从今天起到来", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_card_says_what_it_changes_on_the_car_it_would_likely_go_on()
    {
        using var level = new PlayedLevel("office");
        level.Pause();
        var b = level.building;
        var a = b.elevators[0];
        var newCar = Kinds.elevator!;
        var all = new List<Upgrad> { Kinds.speed, Kinds.acceleration, Kinds.capacity, Kinds.decoratation, Kinds.automatic, Kinds.accessibility, newCar };
        string Line(Upgrad u) => UpgradAwardTemplate.EffectLine(UpgradEffect.Of(b, u));

        var award = level.Page.UpgradAward(all)!;
        level.host.RunFrames(2);
        var said = award.upgradAwards.ToDictionary(c => c.Upgrad!, c => c.lineText!.text);
        Assert.Equal("电梯 A 最高速度 5 → 8", said[Kinds.speed]);
        Assert.Equal("电梯 A 加速度 2 → 4", said[Kinds.acceleration]);
        Assert.Equal("电梯 A 载客量 10 → 13", said[Kinds.capacity]);
        Assert.Equal("电梯 A 耐心消耗 100% → 50%", said[Kinds.decoratation]);
        Assert.Equal("电梯 A 损耗 100% → 50%，跳过空站", said[Kinds.automatic]);
        Assert.Equal("电梯 A 可载轮椅，载客量 10 → 7", said[Kinds.accessibility]);
        Assert.Equal($"电梯 {b.elevators.Count} → {b.elevators.Count + 1} 部", said[newCar]);
        award.Return();

        // Past the first level the numbers go on from what the car has.
        a.upgradManager.Upgrades(Kinds.automatic);
        Assert.Equal("电梯 A 损耗 50% → 33%，可自动维修", Line(Kinds.automatic));
        a.upgradManager.Upgrades(Kinds.capacity);
        Assert.Equal("电梯 A 可载轮椅，载客量 13 → 10", Line(Kinds.accessibility));

        // A second car (the level may start with it): the one chosen in the car panel while it can
        // take it, else the one with the fewest.
        if (b.elevators.Count < 2) b.AddElevator(Library.elevatorLibrary.elevator!);
        Assert.Equal(2, b.elevators.Count);
        var second = b.elevators[1];
        Assert.Same(a, b.operationPanel.targetElevator);
        Assert.Equal("电梯 A 载客量 13 → 16", Line(Kinds.capacity));
        b.operationPanel.ChangeTargetElevator(second);
        Assert.Equal("电梯 B 载客量 10 → 13", Line(Kinds.capacity));
        for (int i = 0; i < 3; i++) second.upgradManager.Upgrades(Kinds.speed);
        Assert.Equal("电梯 A 最高速度 5 → 8", Line(Kinds.speed));
        for (int i = 0; i < 3; i++) a.upgradManager.Upgrades(Kinds.speed);
        Assert.Equal(UpgradAwardTemplate.NowhereToGo, Line(Kinds.speed));

        // When no car can take more room, a floor can.
        while (a.upgradManager.CanUpgrade(Kinds.capacity)) a.upgradManager.Upgrades(Kinds.capacity);
        while (second.upgradManager.CanUpgrade(Kinds.capacity)) second.upgradManager.Upgrades(Kinds.capacity);
        var lobby = b.floors[0];
        Assert.Equal($"01 层容量 {lobby.Capacity} → {lobby.Capacity + 1}", Line(Kinds.capacity));
    }

    [Fact]
    public void A_card_under_the_pointer_is_framed_in_the_accent_and_rises_and_settles_back_when_it_leaves()
    {
        using var level = new PlayedLevel("office");
        var award = level.Page.UpgradAward()!;
        level.host.RunFrames(2);
        var card = award.upgradAwards[0];
        var hover = card.GetComponent<CardHover>()!;
        var other = award.upgradAwards[1].GetComponent<CardHover>()!;
        var rest = hover.body!.worldRect;
        Assert.Equal(Theme.line, hover.frame!.color);

        level.host.MovePointer(PlayedLevel.PointIn(card, 0.5f, 0.5f));
        // Real time: the award holds the game still.
        Assert.Equal(0f, level.host.Time.timeScale);
        level.host.RunSeconds(0.3f);
        Assert.Equal(1f, hover.Shown);
        Assert.Equal(Theme.accent, hover.frame.color);
        Assert.Equal(rest.yMin + UpgradAwardTemplate.hoverLift * level.Page.GetComponentInParent<Canvas>()!.scaleFactor, hover.body.worldRect.yMin, 2);
        Assert.Equal(0f, other.Shown);
        // Its frame stands well apart from the window's white, as the resting frame does not.
        Assert.True(Theme.ContrastRatio(hover.frame.color, Theme.panel) >= 3f);

        // The pointer at the card's bottom edge keeps it risen: the card's place, not its face, takes the pointer.
        level.host.MovePointer(new Vector2(PlayedLevel.PointIn(card).X, rest.yMin + 2));
        level.host.RunSeconds(0.3f);
        Assert.Equal(1f, hover.Shown);

        level.host.MovePointer(Vector2.Zero);
        level.host.RunSeconds(0.3f);
        Assert.Equal(0f, hover.Shown);
        Assert.Equal(Theme.line, hover.frame.color);
        Assert.Equal(rest.yMin, hover.body.worldRect.yMin, 2);
    }
}
