/*
 * Checks the random source, the frame clock and injected input, the parts that make a run
 * repeatable. A RandomSource draws from its seeded generator unless a script is open; a script
 * answers the draws from a given list, checks their type and range, and hands back to the
 * generator when disposed. The host tests step a HeadlessHost by hand and compare its time, its
 * frame count or what a component saw.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests;

public class RandomAndHostTests
{
    [Fact]
    public void A_seeded_source_repeats_its_draws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        // Both sources have moved on by 100 draws; the new seed restarts them together, so their
        // next values match.
        a.Seed(7);
        b.Seed(7);
        Assert.Equal(a.value, b.value);
    }

    [Fact]
    public void Ranges_are_half_open_for_integers_and_closed_for_floats()
    {
        var r = new RandomSource(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = r.Range(3, 7);
            Assert.InRange(n, 3, 6);
            seen.Add(n);
            float f = r.Range(-1f, 2f);
            Assert.InRange(f, -1f, 2f);
            Assert.InRange(r.value, 0f, 1f);
        }
        // The values 3, 4, 5 and 6 have all come up; with 2000 draws, missing one of the four is
        // practically impossible.
        Assert.Equal(4, seen.Count);
        // An empty or reversed integer range returns its first argument instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 2));
    }

    [Fact]
    public void A_script_answers_the_next_draws_in_order_and_then_the_generator_takes_over_again()
    {
        var r = new RandomSource(3);
        // Has the same seed but no script, and so shows where the generator must stand once the
        // script is gone.
        var untouched = new RandomSource(3);
        using (var script = r.Script(0.25f, 4, 1.5f, 0f))
        {
            Assert.Equal(0.25f, r.value);
            Assert.Equal(4, r.Range(0, 5));
            Assert.Equal(5, r.Range(5, 5)); // an empty range draws nothing
            Assert.Equal(1.5f, r.Range(1f, 2f));
            Assert.Equal(1, script.Remaining);
            Assert.Equal(0f, r.value);
            Assert.Equal(0, script.Remaining);
        }
        // The generator did not move while the script answered.
        for (int i = 0; i < 10; i++) Assert.Equal(untouched.Range(0, 1000), r.Range(0, 1000));
    }

    /// <summary>
    /// A row holds the script's values, the kind of draw to make and a part of the expected
    /// message. The rows cover an exhausted script, a draw of the wrong type in both directions,
    /// and values outside the requested range.
    /// </summary>
    public static TheoryData<object[], string, string> ScriptMistakes => new()
    {
        { new object[] { 0.5f }, "value", "ran dry: draw 2" },
        { new object[] { 0.5f }, "int", "integer draw, but the script holds 0.5 (Single)" },
        { new object[] { 3 }, "float", "float draw, but the script holds 3 (Int32)" },
        { new object[] { 7 }, "int", "[0, 5), but the script holds 7" },
        { new object[] { 1.5f }, "value", "[0, 1], but the script holds 1.5" },
        { new object[] { -2.5f }, "float", "[-2, 3], but the script holds -2.5" },
    };

    [Theory]
    [MemberData(nameof(ScriptMistakes))]
    public void A_draw_the_script_did_not_foresee_fails_loudly(object[] values, string draw, string message)
    {
        var r = new RandomSource(1);
        using var script = r.Script(values);
        // This row expects the second draw to fail, so the only value is used up first; the others
        // fail on their first draw.
        if (message.StartsWith("ran dry")) _ = r.value;
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            // The float case passes its bounds reversed, 3 and -2, while the message names [-2,
            // 3], so they are put in order before the check.
            _ = draw switch
            {
                "int" => r.Range(0, 5),
                "float" => r.Range(3f, -2f),
                _ => r.value,
            };
        });
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_script_holds_only_ints_and_floats_and_one_at_a_time()
    {
        var r = new RandomSource(1);
        Assert.Throws<ArgumentException>(() => r.Script(0.5)); // a double: write 0.5f
        // Succeeds although the call above threw, so a refused script does not stay open.
        using var first = r.Script(1);
        Assert.Throws<InvalidOperationException>(() => r.Script(2));
        first.Dispose();
        using var second = r.Script(2);
        Assert.Equal(2, r.Range(0, 3));
    }

    [Fact]
    public void Real_frame_time_is_clamped_and_scaled()
    {
        using var host = new HeadlessHost();
        host.Time.timeScale = 2f;
        // The 5 s are clamped to 0.1 s first and scaled afterwards, 0.1 * 2 = 0.2. Clamping after
        // scaling would give a deltaTime of 0.1.
        host.Step(5f);
        Assert.Equal(0.1f, host.Time.unscaledDeltaTime, 5);
        Assert.Equal(0.2f, host.Time.deltaTime, 5);
        Assert.Equal(0.2, host.Time.time, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.timeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.timeScale = float.NaN);
    }

    [Fact]
    public void Step_until_stops_at_the_condition_or_the_limit()
    {
        using var host = new HeadlessHost();
        Assert.True(host.StepUntil(() => host.Time.frameCount >= 10, maxFrames: 100));
        Assert.Equal(10, host.Time.frameCount);
        // The limit counts the frames of this call, 5 on top of the earlier 10, and not the total.
        Assert.False(host.StepUntil(() => false, maxFrames: 5));
        Assert.Equal(15, host.Time.frameCount);
    }

    private sealed class KeyWatcher : SceneComponent
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// The order of the checks fixes the order of entries within a frame; a frame without input
        /// adds nothing.
        /// </summary>
        protected internal override void Update()
        {
            var input = Host.Input;
            if (input.GetKeyDown(Key.Space)) seen.Add("down");
            if (input.GetKey(Key.Space)) seen.Add("held");
            if (input.GetKeyUp(Key.Space)) seen.Add("up");
            if (input.GetMouseButtonDown(MouseButton.Right)) seen.Add($"right at {input.mousePosition}");
            if (input.mouseScrollDelta.Y != 0) seen.Add($"wheel {input.mouseScrollDelta.Y}");
        }
    }

    [Fact]
    public void Injected_input_shows_its_edges_for_one_frame()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<KeyWatcher>();
        host.Step();
        host.PressKey(Key.Space);
        host.Step();
        host.Step();
        host.ReleaseKey(Key.Space);
        host.Step();
        host.Click(new Vector2(10, 20), MouseButton.Right);
        host.Scroll(-1f);
        host.Step();
        // Frame by frame: nothing, then "down" and "held", then "held" alone, then "up" without
        // "held", and last the click and the wheel together.
        Assert.Equal(new[] { "down", "held", "held", "up", "right at <10, 20>", "wheel -1" }, w.seen);
    }
}
