/*
 * Checks the rides of a decorative car by replacing its random draws with a known list and
 * stepping a headless host. The car takes a start height once, then three draws for a ride: which
 * end, which stopping distance and how long. When a ride ends, the next begins from where the car
 * stands, so a test must have the next draws in place before that moment. A second test uses a
 * fixed seed and checks limits instead of exact stops.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Shell;

/// <summary>A decorative car of the start page in a shaft 1000 units high, with the random draws written down.</summary>
public class RidingCarTests
{
    private sealed class Shaft : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly RectTransform shaft;
        public readonly RectTransform car;
        public readonly Start_ElevatorMove move;
        public readonly VerticalLayoutGroup layout;

        public Shaft()
        {
            var canvas = RectTransform.Create("Canvas", null);
            canvas.gameObject.AddComponent<Canvas>();
            var centre = new Vector2(0.5f, 0.5f);
            shaft = RectTransform.Create("Shaft", canvas, centre, centre, new Vector2(100, 1000));
            // The car is a child of a layout group, which would set its position itself; the test
            // expects the car to have switched the group off after one step.
            layout = shaft.gameObject.AddComponent<VerticalLayoutGroup>();
            car = RectTransform.Create("Car", shaft, centre, centre, new Vector2(80, 100));
            move = car.gameObject.AddComponent<Start_ElevatorMove>();
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>u1 picks the end (above 0.5: the top), u2 the stopping distance (above 0.5: 150, else 750).</summary>
    [Theory]
    [InlineData(0.9f, 0.9f, 350f)]
    [InlineData(0.9f, 0.1f, -250f)]
    [InlineData(0.1f, 0.9f, -350f)]
    [InlineData(0.1f, 0.1f, 250f)]
    [InlineData(0.5f, 0.5f, 250f)]
    public void A_car_starts_in_the_middle_80_percent_and_rides_to_a_stop_near_one_end_over_the_drawn_duration(float u1, float u2, float target)
    {
        using var s = new Shaft();
        // Draws are used in order: start height, u1, u2, duration. Heights count from the middle
        // of the shaft, so its ends are at 500 and -500. With 0.9 and 0.1 the stop is 500 - 750 =
        // -250; 0.5 is not above 0.5, so two of them give -500 + 750 = 250.
        using (RandomSource.Shared.Script(-390f, u1, u2, 1.5f))
        {
            s.host.Step();
            Assert.False(s.layout.enabled);
            Assert.Equal(0f, s.car.anchoredPosition.X);
            Assert.Equal(-390f, s.car.anchoredPosition.Y, 0.5f);
            Assert.True(s.move.Ride.IsActive);
            Assert.Equal(1.5f, s.move.Ride.duration);
            Assert.Equal(Ease.InOutQuad, s.move.Ride.ease);
            // The next ride's draws come when this one ends.
            s.host.RunSeconds(1.45f);
            Assert.NotEqual(target, s.car.anchoredPosition.Y);
        }
        // Only three draws this time, as a later ride has no start height. They lead to 500 - 150
        // = 350, whatever the first target was.
        using (RandomSource.Shared.Script(0.9f, 0.9f, 0.5f))
        {
            // The ride ends on its target, and the next one starts from there at once.
            Assert.True(s.host.StepUntil(() => s.move.Ride.duration == 0.5f, 12));
            Assert.Equal(target, s.car.anchoredPosition.Y, 0.01f);
            Assert.True(s.move.Ride.IsActive);
            s.host.RunSeconds(0.55f);
        }
        Assert.Equal(350f, s.car.anchoredPosition.Y, 1f);
        Assert.Equal(0f, s.car.anchoredPosition.X);
    }

    [Fact]
    public void Rides_follow_game_time_and_go_on_while_the_car_lives_each_within_the_shaft()
    {
        using var s = new Shaft();
        RandomSource.Shared.Seed(3);
        s.host.Step();
        int rides = 1;
        var last = s.move.Ride;
        for (int i = 0; i < 600; i++)
        {
            s.host.Step();
            // The middle 80 percent of 1000 units is -400 to 400. Starts lie inside it, and the
            // possible stops are 250 and 350 on either side.
            Assert.InRange(s.car.anchoredPosition.Y, -400f, 400f);
            if (s.move.Ride != last) { rides++; last = s.move.Ride; }
        }
        // Ten seconds of rides of at most two seconds each.
        Assert.InRange(rides, 5, 21);

        float y = s.car.anchoredPosition.Y;
        s.host.Time.timeScale = 0f;
        s.host.RunSeconds(3f);
        Assert.Equal(y, s.car.anchoredPosition.Y);
        Assert.Equal(last, s.move.Ride);
        s.host.Time.timeScale = 1f;
        // Slightly more than the longest ride of two seconds, so the ride that was held up must
        // have ended and another begun.
        s.host.RunSeconds(2.1f);
        Assert.NotEqual(last, s.move.Ride);

        SceneComponent.Destroy(s.car.gameObject);
        s.host.Step();
        // A ride must end with its car, or it would go on moving a destroyed object.
        Assert.False(s.move.Ride.IsActive);
        Assert.Equal(0, s.host.Log.ErrorCount);
    }
}
