using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

/// <summary>
/// The day forecast the morning award shows: trips read from the people's plans, with the stairs'
/// odds, random targets spread over their floors, visitors leaving, the flows' newcomers by rate,
/// the day's news, and each car's wear against its use of the day before.
/// </summary>
public class DayForecastTests
{
    private static HumanPatternWrap At(HumanPattern pattern, int hours, int minutes) =>
        new() { pattern = pattern, begin = new DayTime(minutes, hours), end = new DayTime(minutes, hours), p = 2f };

    private static HumanTarget AnyOf(int index, params FloorData[] kinds) =>
        new() { index = index, closetToTargetIndex = -2, targetTypes = kinds.ToList() };

    /// <summary>The clock set to midnight of <paramref name="day"/>: everyone listening plans the day.</summary>
    private static void Midnight(int day) => TimeManager.Instance.SetTime(0, 0, day, 0);

    private static float Hours(DayForecast f, int floor) => Enumerable.Range(0, DayForecast.Hours).Sum(h => f.Trips(floor, h));

    [Theory]
    [InlineData(1, 1, 0.9f)]
    [InlineData(2, 1, 0.45f)]
    [InlineData(3, 1, 0.3f)]
    [InlineData(10, 1, 0.09f)]
    [InlineData(1, 2, 0.45f)]
    [InlineData(1, 0, 1f)]
    [InlineData(4, -1, 0f)]
    public void The_stairs_odds_are_the_stairs_rule(int floorsApart, int weight, float walked) =>
        Assert.Equal(walked, DayForecast.StairsChance(floorsApart, weight), 5);

    [Fact]
    public void Planned_trips_count_on_their_floor_and_hour_by_car_with_the_stairs_apart_and_the_game_untouched()
    {
        using var fx = new SimFixture();
        fx.worker.targets.Add(AnyOf(0, fx.office));
        fx.worker.humanPatterns.Add(At(new ToHome_PassengerPattern { index = 0 }, 8, 10));
        fx.worker.humanPatterns.Add(At(new ToFirst_HumanPattern(), 17, 59));
        // A second step at the same tick never runs: the clock finds only the first.
        fx.worker.humanPatterns.Add(At(new ToHome_PassengerPattern { index = 0 }, 17, 59));
        var b = fx.Build(5);
        var human = b.AddHuman(fx.worker, b.floors[3])!;
        Midnight(1);
        var planned = human.todayPatterns.ToList();

        // Telling the day draws nothing from the game's random source (an empty script throws at a draw).
        using (RandomSource.Shared.Script()) b.forecast.Compute(b);
        var f = b.forecast;

        Assert.Equal((1, 5), (f.Day, f.FloorCount));
        // Lobby to floor 4 is three floors: walked 30 % of the time. The trip starts a tick after the step.
        Assert.Equal(0.7f, f.Trips(0, 8), 4);
        Assert.Equal(0.3f, f.StairTripsAt(0, 8), 4);
        // 17:59 asks, 18:00 starts, from where the morning's trip took the worker.
        Assert.Equal(0.7f, f.Trips(3, 18), 4);
        Assert.Equal(0f, f.Trips(3, 17), 4);
        Assert.Equal(1.4f, f.TotalTrips, 4);
        Assert.Equal(0.6f, f.StairTrips, 4);
        Assert.Equal(0.7f, f.MaxCell, 4);
        Assert.Equal(new[] { (8, 1), (18, -1) }, f.Busiest.Select(h => (h.hour, h.MainDirection)));
        Assert.Equal(0.7f, f.Hour(8).up, 4);
        Assert.Equal(0.7f, f.Hour(18).down, 4);
        // The person is as they were.
        Assert.Same(b.floors[0], human.curRoom);
        Assert.Equal(planned, human.todayPatterns);
        Assert.Same(b.floors[3], human.targets[0]);
    }

    [Fact]
    public void A_random_target_spreads_the_trip_and_the_next_one_starts_from_each_floor_it_may_have_reached()
    {
        using var fx = new SimFixture();
        var shopper = fx.Kind("shopper");
        shopper.targets.Add(AnyOf(0, fx.store));
        var browse = new PatternGroup_HumanPattern { patterns = [new ResetTarget_HumanPattern { index = 0 }, new ToHome_PassengerPattern { index = 0 }] };
        shopper.humanPatterns.Add(At(browse, 10, 0));
        shopper.humanPatterns.Add(At(new ToFirst_HumanPattern(), 12, 0));
        var b = fx.Build(fx.BuildingRecord([fx.lobby, fx.office, fx.store, fx.store, fx.office]));
        b.AddHuman(shopper, null);
        Midnight(1);
        b.forecast.Compute(b);
        var f = b.forecast;

        // Half the days to floor 3 (two floors up, walked 45 %), half to floor 4 (three up, walked 30 %).
        Assert.Equal(0.5f * 0.55f + 0.5f * 0.7f, f.Trips(0, 10), 4);
        Assert.Equal(0.5f * 0.55f, f.Trips(2, 12), 4);
        Assert.Equal(0.5f * 0.7f, f.Trips(3, 12), 4);
        Assert.Equal(0f, Hours(f, 1) + Hours(f, 4), 4);
    }

    [Fact]
    public void A_visitor_brought_down_by_car_leaves_and_only_one_who_walked_goes_up_again()
    {
        using var fx = new SimFixture();
        var visitor = fx.Kind("visitor");
        visitor.isVisitor = true;
        visitor.targets.Add(AnyOf(0, fx.office));
        visitor.humanPatterns.Add(At(new ToFirst_HumanPattern(), 10, 0));
        visitor.humanPatterns.Add(At(new ToHome_PassengerPattern { index = 0 }, 12, 0));
        var b = fx.Build(3);
        var human = b.AddHuman(visitor, b.floors[2])!;
        human.curRoom = b.floors[2];
        Midnight(1);
        b.forecast.Compute(b);

        Assert.Equal(0.55f, b.forecast.Trips(2, 10), 4);
        Assert.Equal(0.45f * 0.55f, b.forecast.Trips(0, 12), 4);
    }

    [Fact]
    public void Someone_riding_goes_on_from_where_the_car_takes_them_and_a_trip_they_asked_for_starts_first()
    {
        using var fx = new SimFixture();
        fx.worker.targets.Add(AnyOf(0, fx.office));
        fx.worker.humanPatterns.Add(At(new ToFirst_HumanPattern(), 9, 0));
        var b = fx.Build(5);
        fx.StartPlay(b);
        var human = b.AddHuman(fx.worker, b.floors[4])!;
        // Waiting in the lobby for a car to floor 5, and already asking to go to floor 3 after it.
        human.AddPassenger(b.floors[0], b.floors[4], 60f);
        human.CreatPassenegr(60f, b.floors[2]);
        Assert.Single(human.askedTrips);
        Midnight(1);
        b.forecast.Compute(b);
        var f = b.forecast;

        // 5 to 3 at once (two floors, walked 45 %), then 3 to the lobby at nine (two floors again).
        Assert.Equal(0.55f, f.Trips(4, 0), 4);
        Assert.Equal(0.55f, f.Trips(2, 9), 4);
        Assert.Equal(0f, f.Trips(4, 9), 4);
    }

    [Fact]
    public void A_flow_brings_its_newcomers_by_rate_from_its_start_day_and_is_news_on_that_day()
    {
        using var fx = new SimFixture();
        var guest = fx.Kind("guest");
        guest.targets.Add(AnyOf(0, fx.office));
        guest.enterPattern = new ToHome_PassengerPattern { index = 0 };
        var record = fx.Tower(3);
        // One arrival every 12 game seconds: one an hour.
        record.passengerFlow.Add(new PassengerFlowData { passenger = guest, isRun = true, startDay = 2, minInterval = 12f, maxInterval = 12f });
        var b = fx.Build(record);

        Midnight(1);
        b.forecast.Compute(b);
        Assert.Equal(0f, b.forecast.TotalTrips);
        Assert.Empty(b.forecast.News);

        Midnight(2);
        b.forecast.Compute(b);
        var f = b.forecast;
        // Each newcomer goes from the lobby to one of the two offices: one floor (walked 90 %) or two (45 %).
        float perHour = 0.5f * 0.1f + 0.5f * 0.55f;
        for (int h = 0; h < DayForecast.Hours; h++) Assert.Equal(perHour, f.Trips(0, h), 4);
        var news = Assert.Single(f.News);
        Assert.Equal((null, false, guest, 0), (news.floor, news.isNewFloor, news.kind, news.people));
        Assert.Equal(24f, news.perDay, 3);

        // The made-up arrivals come from the forecast's own draws: told twice, the day is told the same.
        var once = Enumerable.Range(0, 24).Select(h => f.Trips(0, h)).ToList();
        f.Compute(b);
        Assert.Equal(once, Enumerable.Range(0, 24).Select(h => f.Trips(0, h)));
    }

    [Fact]
    public void A_floor_added_at_midnight_is_news_and_its_people_have_planned_their_day_before_the_award()
    {
        using var fx = new SimFixture();
        var resident = fx.Kind("resident");
        resident.targets.Add(AnyOf(0, fx.store));
        resident.enterPattern = new ToHome_PassengerPattern { index = 0 };
        resident.humanPatterns.Add(At(new ToFirst_HumanPattern(), 7, 30));
        fx.store.passengerFlow.Add(new PassengerFlowData { passenger = resident, initCount = 2 });
        var record = fx.Tower(3);
        record.actions.Add(new CreateFloor_BuildingAction { floorData = fx.store });
        var b = fx.Build(record);
        fx.StartPlay(b);
        Assert.Empty(b.Humans);

        // The award the building opens at midnight finds the new floor and its people in place.
        DayForecast? told = null;
        TimeManager.Instance.newDayEventHandler += () =>
        {
            told = b.forecast;
            told.Compute(b);
        };
        Midnight(1);

        var floor = Assert.Single(b.todayNewFloors);
        Assert.Same(b.floors[3], floor);
        Assert.NotNull(told);
        var news = Assert.Single(told.News);
        Assert.Equal((floor, true, resident, 2), (news.floor, news.isNewFloor, news.kind, news.people));
        // Both came in at midnight and went for their floor at once: who took the stairs is up there
        // already, who chose the car is about to call it and counts whole.
        int calling = b.Humans.Count(h => h.askedTrips.Any(a => a.calling));
        Assert.Equal(2, calling + b.Humans.Count(h => h.curRoom == floor));
        Assert.Equal(calling, told.Trips(0, 0), 4);
        // At half past seven both come down again.
        Assert.Equal(2 * 0.7f, told.Trips(3, 7), 4);
        Assert.All(b.Humans, h => Assert.Single(h.todayPatterns));
    }

    [Fact]
    public void A_guest_someone_brings_comes_in_with_their_floor_as_home()
    {
        using var fx = new SimFixture();
        var guest = fx.Kind("guest");
        guest.targets.Add(AnyOf(0));
        guest.enterPattern = new ToHome_PassengerPattern { index = 0 };
        fx.worker.targets.Add(AnyOf(0, fx.office));
        fx.worker.humanPatterns.Add(At(new CreateHuman_HumanPattern { passenegrData = guest }, 14, 0));
        var b = fx.Build(4);
        var host = b.AddHuman(fx.worker, b.floors[2])!;
        host.curRoom = b.floors[2];
        Midnight(1);
        b.forecast.Compute(b);

        // The guest comes in at two and goes from the lobby to floor 3 (two floors, walked 45 %).
        Assert.Equal(0.55f, b.forecast.Trips(0, 14), 4);
        Assert.Equal(0.55f, b.forecast.TotalTrips, 4);
    }

    [Fact]
    public void A_cars_wear_is_told_against_its_use_over_the_day_before()
    {
        using var fx = new SimFixture();
        var b = fx.Build(fx.Tower(3, cars: 3));
        var (worn, broken, fresh) = (b.elevators[0], b.elevators[1], b.elevators[2]);
        foreach (var car in b.elevators) car.data.maxBroken = 3f;
        Midnight(1);
        b.forecast.MarkUse(b);
        b.elevators.Remove(fresh);

        // A day later: the first car gathered 1.5 of its limit of 3 and stands at 2 (a repair took some off).
        worn.brokenManager.wornTotal = 1.5f;
        worn.brokenManager.brokenValue = 2f;
        broken.brokenManager.wornTotal = 0.3f;
        broken.brokenManager.brokenValue = 3f;
        broken.brokenManager.isBroken = true;
        Midnight(2);
        b.forecast.MarkUse(b);
        b.elevators.Add(fresh);
        b.forecast.Compute(b);
        var cars = b.forecast.Cars;

        Assert.Equal(3, cars.Count);
        Assert.Equal(2f / 3f, cars[0].wear, 4);
        Assert.Equal(0.5f, cars[0].dayUse, 4);
        // With no trips told, its use falls evenly on the hours: the last third goes in sixteen hours.
        Assert.Equal(15, cars[0].breakdownHour);
        Assert.Equal(1f, cars[0].Risk);
        Assert.Equal((1f, 0, 1f), (cars[1].wear, cars[1].breakdownHour, cars[1].Risk));
        // A car the notes have not seen has no use to tell yet.
        Assert.False(cars[2].UseKnown);
        Assert.Equal((-1, 0f), (cars[2].breakdownHour, cars[2].Risk));
    }
}
