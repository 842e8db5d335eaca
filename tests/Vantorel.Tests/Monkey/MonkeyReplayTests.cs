namespace Vantorel.Tests.Monkey;

[Trait("Category", "Monkey")]
public class MonkeyReplayTests
{
    [Fact]
    public async Task The_same_seed_plays_the_same_events_in_the_same_places_even_with_two_games_running_side_by_side()
    {
        static (List<string> trace, string visits) Play()
        {
            using var monkey = MonkeyTests.Make(77);
            Assert.True(monkey.Run(1500), MonkeyTests.Faults(monkey));
            return (monkey.Trace.ToList(), string.Join(", ", monkey.visits));
        }
        // Each game has a host of its own, current only on its own thread: neither sees the other's
        // pages, bars, clock or random draws.
        var both = await Task.WhenAll(Task.Run(Play), Task.Run(Play));
        Assert.Equal(MonkeyPlayer.TraceLength, both[0].trace.Count);
        Assert.Equal(both[0].trace, both[1].trace);
        Assert.Equal(both[0].visits, both[1].visits);
    }
}
