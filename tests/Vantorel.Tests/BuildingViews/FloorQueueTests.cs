using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.BuildingViews;

/// <summary>A floor row's queue: cards come and go with the floor's passengers, in queue order, and the load text.</summary>
public class FloorQueueTests
{
    private static float X(PassengerUI card) => card.Rect.anchoredPosition.X;

    [Fact]
    public void Cards_walk_in_to_their_places_in_queue_order_and_close_up_when_one_leaves()
    {
        using var world = new RowWorld();
        var queue = world.Queue(1);
        var people = new[] { world.Wait(1, 2), world.Wait(1, 3), world.Wait(1, 4) };
        var cards = people.Select(world.Card).ToArray();
        // A newcomer appears at the entry, at the queue's left end, and walks to its place.
        Assert.Equal(queue.passenegrInPlace!.position.X, cards[2].Rect.position.X, 1);
        world.Play(0.6f);
        for (int i = 0; i < 3; i++) Assert.Equal(queue.PlaceOf(i), X(cards[i]), 2);
        // The head of the queue is nearest the cars, on the right.
        Assert.True(X(cards[0]) > X(cards[1]) && X(cards[1]) > X(cards[2]));

        var car = world.building.elevators[0];
        people[0].Arrive(car);
        Assert.Null(queue.CardOf(people[0]));
        Assert.True(cards[0].IsLeaving);
        world.Play(0.6f);
        Assert.InRange(cards[0].Rect.localScale.X, 0.01f, 0.99f);
        // The one that left stepped past the head, towards the cars.
        Assert.Equal(queue.PlaceOf(-1), X(cards[0]), 2);
        Assert.Equal(queue.PlaceOf(0), X(cards[1]), 2);
        Assert.Equal(queue.PlaceOf(1), X(cards[2]), 2);
        world.Play(0.5f);
        Assert.True(cards[0].IsDestroyed);
        Assert.Equal(2, queue.CardCount);
        Assert.Equal(people.Skip(1), queue.room!.Passengers);
    }

    [Fact]
    public void A_card_removed_while_it_walks_in_shrinks_from_where_it_is()
    {
        using var world = new RowWorld();
        world.Wait(2, 1);
        var late = world.Wait(2, 3);
        var card = world.Card(late);
        world.Play(0.1f);
        float x = X(card);
        Assert.NotEqual(world.Queue(2).PlaceOf(1), x, 1); // still walking
        late.Arrive(world.building.elevators[0]);
        world.host.Time.timeScale = 1f;
        world.host.Step();
        Assert.Equal(x, X(card), 2);
        Assert.InRange(card.Rect.localScale.X, 0.9f, 0.999f);
        world.Play(0.5f);
        Assert.Equal(x, X(card), 2);
        world.Play(0.6f);
        Assert.True(card.IsDestroyed);
    }

    [Theory]
    [InlineData(3)] // a little longer than the pool holds at its spacing: the places draw closer
    [InlineData(40)] // far longer than the cards side by side: the tail waits out of sight, counted
    public void A_long_queue_draws_closer_together_stays_inside_its_area_and_never_draws_a_card_over_another(int extra)
    {
        using var world = new RowWorld();
        var queue = world.Queue(1);
        float width = queue.passengerPool!.rect.width;
        int fits = (int)(width / -queue.space);
        var people = Enumerable.Range(0, fits + extra).Select(_ => world.Wait(1, 3)).ToList();
        world.Play(0.6f);
        var shown = people.Select(world.Card).Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(queue.ShownCount, shown.Count);
        // The head of the queue is in sight, in order, evenly spaced and never closer than a card's width.
        Assert.Equal(people.Take(shown.Count).Select(world.Card), shown);
        float step = X(shown[1]) - X(shown[0]);
        Assert.True(step < 0f && step > queue.space - 0.01f && -step >= queue.cardWidth - 0.01f, $"step {step}");
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.InRange(X(shown[i]), -width, 0f);
            if (i > 0) Assert.Equal(step, X(shown[i]) - X(shown[i - 1]), 1);
        }
        var more = queue.moreText!;
        if (shown.Count == people.Count)
        {
            Assert.False(more.gameObject.activeSelf);
            return;
        }
        // The rest are counted at the tail, in the place after the last card in sight.
        Assert.True(more.gameObject.activeSelf);
        Assert.Equal("+" + (people.Count - shown.Count), more.text);
        Assert.Equal(X(shown[^1]) + step, more.rectTransform.anchoredPosition.X, 1);
        Assert.True(more.rectTransform.anchoredPosition.X - queue.cardWidth / 2 >= -width - 0.5f, "the count stays inside the queue");
        // As the head boards, the next ones come into sight and the count goes down.
        var car = world.building.elevators[0];
        for (int i = 0; i < 5; i++) people[i].Arrive(car);
        world.Play(1.2f);
        Assert.True(world.Card(people[shown.Count]).gameObject.activeSelf, "the next in line comes into sight");
        Assert.Equal("+" + (people.Count - 5 - queue.ShownCount), more.text);
    }

    [Fact]
    public void The_load_text_is_the_summed_weight_over_the_capacity()
    {
        using var world = new RowWorld(fx => fx.BuildingRecord(new[] { fx.lobby, fx.FloorKind("small", capacity: 8), fx.office }));
        var load = world.Row(2).roomUI!.capacityText!;
        Assert.Equal("0/8", load.text);
        var a = world.Wait(2, 1, weight: 2);
        world.Wait(2, 3, weight: 3);
        world.host.Step();
        Assert.Equal("5/8", load.text);
        a.Arrive(world.building.elevators[0]);
        world.host.Step();
        Assert.Equal("3/8", load.text);
        // A capacity upgrade raises the capacity shown.
        world.building.floors[1].upgradManager.Upgrades(world.fx.capacity);
        world.host.Step();
        Assert.Equal("3/9", load.text);
    }

    [Theory]
    [InlineData(1f, CardForm.compact)] // 67.5 units: one line
    [InlineData(1.2f, CardForm.medium)] // 81 units: a lower card
    [InlineData(3f, CardForm.full)]
    public void A_row_lower_than_a_card_keeps_its_type_sizes_and_shows_its_cards_in_a_lower_form(float height, CardForm form)
    {
        using var world = new RowWorld(fx => fx.BuildingRecord(new[] { fx.lobby, fx.FloorKind("low", height: height), fx.office }));
        var row = world.Row(2);
        var p = world.Wait(2, 3, weight: 2);
        world.Play(0.6f);
        var rowRect = row.GetComponent<RectTransform>()!.worldRect;
        var card = world.Card(p);
        var cardRect = card.Rect.worldRect;
        Assert.Equal(form, card.Form);
        Assert.Equal(form != CardForm.full, row.IsCompact);
        Assert.Equal(PassengerCardTemplate.SizeOf(form), card.Rect.sizeDelta);
        Assert.True(cardRect.yMin >= rowRect.yMin - 0.01f && cardRect.yMax <= rowRect.yMax + 0.01f, $"{cardRect} in {rowRect}");
        var head = row.head!.worldRect;
        Assert.True(head.yMin >= rowRect.yMin - 0.01f && head.yMax <= rowRect.yMax + 0.01f, $"the head {head} in the row {rowRect}");
        // Nothing is shrunk: the number, the load and the card's target keep their sizes.
        Assert.Equal(Vector3.One, row.head.localScale);
        Assert.Equal(Vector3.One, card.Rect.localScale);
        Assert.Equal(Theme.heading, row.floorNumText!.fontSize);
        Assert.True(card.targetText!.fontSize >= Theme.caption);
        // Every form shows the target, the figure and both bars, inside the card; the weight needs more than one line.
        foreach (var part in new Graphic[] { card.targetText, card.frame!, card.longPatientBack!, card.shortPatientBack! })
        {
            Assert.True(part.gameObject.activeInHierarchy, part.name);
            var r = part.rectTransform.worldRect;
            Assert.True(r.yMin >= cardRect.yMin - 0.01f && r.yMax <= cardRect.yMax + 0.01f && r.xMin >= cardRect.xMin - 0.01f && r.xMax <= cardRect.xMax + 0.01f, $"{part.name} {r} in the card {cardRect}");
        }
        Assert.Equal(form != CardForm.compact, card.weightText!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_queue_ends_short_of_the_shafts()
    {
        using var world = new RowWorld(fx => fx.Tower(3, cars: 3));
        var row = world.Row(1).GetComponent<RectTransform>()!.worldRect;
        var queue = world.Queue(1).passengerPool!.worldRect;
        float shafts = 3 * BuildingViewTemplate.ShaftWidth * (row.width / world.Row(1).GetComponent<RectTransform>()!.rect.width);
        Assert.True(queue.xMax <= row.xMax - shafts, $"queue ends at {queue.xMax}, shafts start at {row.xMax - shafts}");
        // It begins after the head's load while the floor shows no upgrade, and after its upgrades once it has one.
        var head = world.Row(1).head!;
        var load = world.Row(1).roomUI!.capacityText!.rectTransform.worldRect;
        float unit = head.lossyScale.X;
        Assert.Equal(head.worldRect.xMin + FloorRowTemplate.headWidthBare * unit, queue.xMin, 1);
        Assert.True(queue.xMin >= load.xMax);
        world.building.floors[0].upgradManager.Upgrades(world.fx.capacity);
        world.host.Step();
        Assert.Equal(head.worldRect.xMax, world.Queue(1).passengerPool!.worldRect.xMin, 1);
    }
}
