/*
 * Checks the M_Math helpers for weighted draws, Gaussian numbers and list handling. Their
 * randomness comes from RandomSource.Shared, which is seeded before each test so that the
 * statistical tests repeat. Where the exact use of random numbers matters, a Script supplies the
 * drawn values, and Remaining at 0 shows that all of them were consumed. Misuse is checked through
 * the exception type together with its message or parameter name.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class RandomToolTests
{
    /// <summary>
    /// Entries pass through unmerged and unfiltered, so duplicates and weights of zero or less
    /// reach the code under test.
    /// </summary>
    private static List<WeightedItem<string>> Items(params (string item, float weight)[] entries) =>
        entries.Select(e => new WeightedItem<string>(e.item, e.weight)).ToList();

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts from the same sequence
    /// whatever ran before it.
    /// </summary>
    public RandomToolTests() => RandomSource.Shared.Seed(7);

    [Fact]
    public void Unique_draw_misuse_fails_with_its_messages()
    {
        // Asking for 0 items still throws, so the null check comes before the early return for an
        // empty draw.
        Assert.Equal("weightedItems", Assert.Throws<ArgumentNullException>(() => M_Math.GetUniqueRandomItems<string>(null!, 0)).ParamName);
        Assert.Equal("Not enough unique weighted items", Assert.Throws<ArgumentException>(() => M_Math.GetUniqueRandomItems(Items(("a", 1)), 2)).Message);
        // Two entries pass the count, but merge into one candidate.
        Assert.Equal("Insufficient unique items with positive weight",
            Assert.Throws<InvalidOperationException>(() => M_Math.GetUniqueRandomItems(Items(("a", 1), ("a", 2)), 2)).Message);
        // Weight 0 is no candidate, so only "a" remains although two entries satisfy the count
        // check.
        Assert.Equal("Insufficient unique items with positive weight",
            Assert.Throws<InvalidOperationException>(() => M_Math.GetUniqueRandomItems(Items(("a", 1), ("b", 0)), 2)).Message);
        // A list with entries but no positive weight throws, unlike an empty list, which yields
        // null in the test further down.
        Assert.Equal("No valid items with positive weight",
            Assert.Throws<InvalidOperationException>(() => M_Math.GetSingleRandomItem(Items(("a", 0), ("b", -1)))).Message);
    }

    /// <summary>
    /// Zero and negative counts return before the size check, which would otherwise reject a
    /// request on an empty list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Unique_draw_of_none_is_empty_even_from_an_empty_list(int n) =>
        Assert.Empty(M_Math.GetUniqueRandomItems(new List<WeightedItem<string>>(), n));

    [Fact]
    public void Single_draw_of_nothing_is_nothing() =>
        Assert.Null(M_Math.GetSingleRandomItem(new List<WeightedItem<string>>()));

    [Fact]
    public void Weights_of_zero_or_less_are_never_drawn_and_merged_weights_add_up()
    {
        var single = new Dictionary<string, int>();
        var unique = new Dictionary<string, int>();
        var list = Items(("a", 1), ("zero", 0), ("b", 1), ("neg", -5), ("a", 2));
        // With 4000 draws the share of "a" has a standard deviation of about 0.007, so the bounds
        // of 0.05 either side of 0.75 leave wide room for chance.
        for (int i = 0; i < 4000; i++)
        {
            var s = M_Math.GetSingleRandomItem(list);
            single[s] = single.GetValueOrDefault(s) + 1;
            var first = M_Math.GetUniqueRandomItems(list, 1)[0];
            unique[first] = unique.GetValueOrDefault(first) + 1;
        }
        Assert.Equal(new[] { "a", "b" }, single.Keys.Order());
        Assert.Equal(new[] { "a", "b" }, unique.Keys.Order());
        // The unique draw pools both "a" entries (weight 3 against 1): about three in four.
        Assert.InRange(unique["a"] / 4000.0, 0.70, 0.80);
        // The single draw keeps them apart, but they still both count for "a".
        Assert.InRange(single["a"] / 4000.0, 0.70, 0.80);
    }

    [Fact]
    public void Unique_draw_never_repeats_and_can_take_every_candidate()
    {
        // The two "b" entries merge, leaving exactly three candidates for three picks. The order
        // of picks varies, so the result is sorted before comparing.
        var list = Items(("a", 1), ("b", 5), ("c", 0.5f), ("b", 1));
        for (int i = 0; i < 200; i++)
        {
            var drawn = M_Math.GetUniqueRandomItems(list, 3);
            Assert.Equal(3, drawn.Count);
            Assert.Equal(new[] { "a", "b", "c" }, drawn.Order());
        }
    }

    [Theory]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.9f, 0.1f)]
    [InlineData(0f, 0f)] // both drawn at 0: taken as 0.0000001, so the logarithm stays finite
    public void Gaussian_draws_two_uniforms_per_pair_and_the_second_call_returns_the_sine_half(float u1, float u2)
    {
        // A half cached by an earlier call would be returned first and leave the script unread.
        M_Math.ResetGaussian();
        using var script = RandomSource.Shared.Script(u1, u2);
        float first = M_Math.NextGaussian();
        float second = M_Math.NextGaussian(); // the cached half: drawing again would run the script dry
        float s1 = MathF.Max(u1, 0.0000001f), s2 = MathF.Max(u2, 0.0000001f);
        // This is the Box-Muller transform: the radius comes from the first uniform and the angle,
        // a full turn times the second, from the other. For 0.25 and 0.75 the radius is about
        // 1.665 and the angle three quarters of a turn, giving about 0 and then -1.665.
        float r = MathF.Sqrt(-2f * MathF.Log(s1));
        Assert.Equal(r * MathF.Cos(6.2831855f * s2), first, 5);
        Assert.Equal(r * MathF.Sin(6.2831855f * s2), second, 5);
        Assert.Equal(0, script.Remaining);
    }

    [Fact]
    public void Gaussian_draws_have_the_asked_mean_and_spread()
    {
        // The standard error of the mean is 2 / sqrt(20000), about 0.014, so a margin of 0.1 is
        // some seven times that.
        var samples = Enumerable.Range(0, 20000).Select(_ => (double)M_Math.NextGaussian(10f, 2f)).ToList();
        double mean = samples.Average();
        double sd = Math.Sqrt(samples.Sum(x => (x - mean) * (x - mean)) / samples.Count);
        Assert.InRange(mean, 9.9, 10.1);
        Assert.InRange(sd, 1.9, 2.1);
    }

    [Theory]
    [InlineData(0f, "a")]    // a draw of exactly 0 takes the first candidate
    [InlineData(1f, "a")]    // the running sum reaching the draw counts
    [InlineData(1.01f, "b")] // weight 0 in between is never a candidate
    [InlineData(3f, "b")]
    [InlineData(3.5f, "c")]  // the whole total takes the last
    public void A_single_draw_takes_the_first_candidate_whose_running_sum_reaches_the_drawn_value(float x, string expected)
    {
        // The running sums are 1 for "a", 3 for "b" and 3.5 for "c". A draw of 1.01 has passed "a"
        // and is first reached by "b".
        var list = Items(("a", 1), ("zero", 0), ("b", 2), ("c", 0.5f));
        using var script = RandomSource.Shared.Script(x);
        Assert.Equal(expected, M_Math.GetSingleRandomItem(list));
        Assert.Equal(0, script.Remaining);
    }

    [Fact]
    public void A_unique_draw_takes_each_pick_out_of_the_weights_for_the_next()
    {
        // a 1 + 2 merged = 3, b 1, c 2: total 6, then what is left.
        var list = Items(("a", 1), ("b", 1), ("a", 2), ("c", 2));
        // Sums 3, 4, 6 put 3.5 on "b". Without it they are 3 and 5, so 0 takes "a". Only "c" with
        // weight 2 is left, and a draw of 2 reaches it.
        using var script = RandomSource.Shared.Script(3.5f, 0f, 2f);
        Assert.Equal(new[] { "b", "a", "c" }, M_Math.GetUniqueRandomItems(list, 3));
        Assert.Equal(0, script.Remaining);
    }

    [Fact]
    public void MoveElement_moves_one_element_and_checks_both_indexes()
    {
        var list = new List<string> { "a", "b", "c" };
        // The new index counts in the finished list: once "a" is taken out, index 2 is the end of
        // what remains.
        M_Math.MoveElement(list, 0, 2);
        Assert.Equal(new[] { "b", "c", "a" }, list);
        M_Math.MoveElement(list, 2, 0);
        Assert.Equal(new[] { "a", "b", "c" }, list);
        // Index 3 equals the count and is refused, so an element cannot be moved to one past the
        // last position.
        Assert.Equal("newIndex", Assert.Throws<ArgumentOutOfRangeException>(() => M_Math.MoveElement(list, 0, 3)).ParamName);
        Assert.Equal("oldIndex", Assert.Throws<ArgumentOutOfRangeException>(() => M_Math.MoveElement(list, -1, 0)).ParamName);
        Assert.Equal(6f, M_Math.Sum(new List<float> { 1, 2, 3 }));
    }
}
