using Vantorel.Engine;
using Vantorel.Tests.Simulation;

namespace Vantorel.Tests.Upgrades;

/// <summary>
/// The daily draw offers only what some car or floor could still take with an effect, and what the
/// level lists; among those it keeps the award's weights.
/// </summary>
public class AwardDrawTests
{
    /// <summary>A building of four floors and two cars whose level lists every upgrade, and a kind who needs an accessible car.</summary>
    private static (SimFixture fx, Building b) World(Action<SimFixture, BuildingData>? data = null)
    {
        var fx = new SimFixture();
        var record = fx.Tower(4, cars: 2);
        record.shaftCount = 3;
        data?.Invoke(fx, record);
        var b = fx.Build(record);
        return (fx, b);
    }

    private static void Fill(UpgradManager owner, Upgrad u, int level)
    {
        while (owner.GetUpgradeTimes(u) < level) owner.Upgrades(u);
    }

    /// <summary>Every upgrade kind of the fixture that some level could list, each weighted 1.</summary>
    private static List<WeightedItem<Upgrad>> EvenWeights(SimFixture fx) =>
        fx.upgrades.all.Select(u => new WeightedItem<Upgrad>(u, 1f)).ToList();

    private static List<Upgrad> LiveKinds(SimFixture fx, Building b) =>
        UpgradOffer.Live(b, EvenWeights(fx)).Select(w => w.Item).ToList();

    private static PassengerData Wheelchairs(SimFixture fx, BuildingData record)
    {
        var kind = fx.Kind("patient", weight: 3);
        kind.isDisability = true;
        record.passengerFlow.Add(new PassengerFlowData { passenger = kind, initCount = 0 });
        return kind;
    }

    public static TheoryData<string, string[]> DeadCases => new()
    {
        // Nobody who needs it comes: accessibility is out from the start; the rest are live.
        { "fresh", ["accessibility"] },
        { "every car at its acceleration limit", ["acceleration", "accessibility"] },
        // A floor's capacity is read by no rule: with the cars full, the card does nothing.
        { "every car at its capacity limit", ["capacity", "accessibility"] },
        // Level 2 has brought the rate to its floor of 0.1 everywhere; a third calms nobody, even where the limit would allow it.
        { "decoration at the patience floor everywhere", ["decoration", "accessibility"] },
        { "decoration at the floor on every floor but one car short", ["accessibility"] },
        { "every shaft in use", ["newElevator", "accessibility"] },
        { "people who need access, no car fitted", [] },
        { "people who need access, one car fitted", [] },
        { "people who need access, every car fitted", ["accessibility"] },
        { "people who need access come on a floor added later", [] },
        { "the level lists only speed and the new car", ["acceleration", "capacity", "decoration", "automatic", "accessibility"] },
        { "every car at every limit", ["speed", "acceleration", "capacity", "automatic", "accessibility"] },
    };

    [Theory]
    [MemberData(nameof(DeadCases))]
    public void Only_upgrades_some_owner_could_take_with_an_effect_are_live(string situation, string[] dead)
    {
        var (fx, b) = World((fx, record) =>
        {
            if (situation.StartsWith("people who need access come on a floor added later", StringComparison.Ordinal))
            {
                var ward = fx.FloorKind("ward");
                var kind = fx.Kind("patient", weight: 3);
                kind.isDisability = true;
                ward.passengerFlow.Add(new PassengerFlowData { passenger = kind });
                record.actions.Add(new BuildingAction());
                record.actions.Add(new RepeatAction_BuildingAction { repeatTimes = -1, action = new CreateFloor_BuildingAction { floorData = ward } });
            }
            else if (situation.StartsWith("people who need access", StringComparison.Ordinal)) Wheelchairs(fx, record);
            if (situation == "the level lists only speed and the new car") record.awardUpgrades = [fx.speed, fx.elevatorAward];
        });
        using var _ = fx;
        var cars = b.elevators.Select(c => c.upgradManager).ToList();
        var floors = b.floors.Select(f => f.upgradManager).ToList();
        switch (situation)
        {
            case "every car at its acceleration limit":
                cars.ForEach(c => Fill(c, fx.acceleration, 3));
                break;
            case "every car at its capacity limit":
                cars.ForEach(c => Fill(c, fx.capacity, 3));
                break;
            case "decoration at the patience floor everywhere":
                cars.Concat(floors).ToList().ForEach(o => Fill(o, fx.decoration, 2));
                break;
            case "decoration at the floor on every floor but one car short":
                floors.ForEach(o => Fill(o, fx.decoration, 2));
                Fill(cars[0], fx.decoration, 2);
                Fill(cars[1], fx.decoration, 1);
                break;
            case "every shaft in use":
                b.AddElevator(fx.car);
                break;
            case "people who need access, one car fitted":
                Fill(cars[0], fx.accessibility, 1);
                break;
            case "people who need access, every car fitted":
                cars.ForEach(c => Fill(c, fx.accessibility, 1));
                break;
            case "every car at every limit":
                foreach (var c in cars)
                    foreach (var u in new[] { fx.speed, fx.acceleration, fx.capacity, fx.automatic }) Fill(c, u, u.maxUpgradeTimes);
                break;
        }
        var expected = fx.upgrades.all.Select(u => u.name).Except(dead).Order().ToList();
        Assert.Equal(expected, LiveKinds(fx, b).Select(u => u.name).Order().ToList());
    }

    [Fact]
    public void The_daily_draw_never_offers_a_dead_card_and_still_offers_every_live_one()
    {
        var (fx, b) = World();
        using var _ = fx;
        foreach (var car in b.elevators) Fill(car.upgradManager, fx.acceleration, 3);
        var seen = new HashSet<string>();
        for (int i = 0; i < 300; i++)
        {
            var award = new GameObject("award").AddComponent<UpgradAwardUI>();
            award.upgradCount = 3;
            award.upgradesWhiteList = EvenWeights(fx);
            var cards = award.Draw(b);
            Assert.Equal(3, cards.Count);
            Assert.Equal(3, cards.Distinct().Count());
            foreach (var card in cards) seen.Add(card.name);
        }
        // The fixture's page has no shaft views, so its awards never offer a new car; acceleration and accessibility are dead.
        Assert.Equal(new[] { "automatic", "capacity", "decoration", "speed" }, seen.Order());
    }

    [Fact]
    public void Among_the_live_upgrades_the_draw_keeps_the_awards_weights()
    {
        var (fx, b) = World();
        using var _ = fx;
        foreach (var car in b.elevators) Fill(car.upgradManager, fx.speed, 3);
        // Speed is dead and weighs most: its weight must go to nobody else.
        var weights = new Dictionary<Upgrad, float> { [fx.speed] = 50f, [fx.acceleration] = 1f, [fx.capacity] = 2f, [fx.automatic] = 5f };
        var counts = weights.Keys.ToDictionary(u => u, _ => 0);
        const int draws = 8000;
        for (int i = 0; i < draws; i++)
        {
            var award = new GameObject("award").AddComponent<UpgradAwardUI>();
            award.upgradCount = 1;
            award.upgradesWhiteList = weights.Select(w => new WeightedItem<Upgrad>(w.Key, w.Value)).ToList();
            counts[Assert.Single(award.Draw(b))]++;
        }
        Assert.Equal(0, counts[fx.speed]);
        float live = 1f + 2f + 5f;
        foreach (var u in new[] { fx.acceleration, fx.capacity, fx.automatic })
            Assert.InRange(counts[u] / (double)draws, weights[u] / live - 0.025, weights[u] / live + 0.025);
    }

    [Fact]
    public void A_car_added_later_makes_its_upgrades_live_again()
    {
        var (fx, b) = World();
        using var _ = fx;
        foreach (var car in b.elevators) Fill(car.upgradManager, fx.capacity, 3);
        Assert.DoesNotContain(fx.capacity, LiveKinds(fx, b));
        b.AddElevator(fx.car);
        Assert.Contains(fx.capacity, LiveKinds(fx, b));
        Assert.DoesNotContain(fx.elevatorAward, LiveKinds(fx, b));
    }
}
