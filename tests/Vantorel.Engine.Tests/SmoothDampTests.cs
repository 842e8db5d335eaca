/*
 * Checks MathUtil.SmoothDamp in its float and Vector2 forms. Each call returns the new position
 * and updates the velocity passed by ref, so both must be fed into the next call to follow one
 * movement. The tests step whole movements frame by frame and check the bounds on them: no
 * overshoot, a capped speed and the same path for different frame lengths.
 */
using System.Numerics;

namespace Vantorel.Engine.Tests;

public class SmoothDampTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void A_step_of_no_time_moves_nothing_and_keeps_the_velocity(float dt)
    {
        float v = 3f;
        Assert.Equal(2f, MathUtil.SmoothDamp(2f, 10f, ref v, 0.3f, dt));
        Assert.Equal(3f, v);

        var v2 = new Vector2(1f, -2f);
        Assert.Equal(new Vector2(2f, 5f), MathUtil.SmoothDamp(new Vector2(2f, 5f), new Vector2(-4f, 9f), ref v2, 0.3f, dt));
        Assert.Equal(new Vector2(1f, -2f), v2);
    }

    [Fact]
    public void From_rest_it_approaches_the_target_monotonically_settles_and_never_passes_it()
    {
        float x = 0f, v = 0f, last = 0f;
        // 120 frames are 2 s, more than six smoothing times, which is enough to settle within 0.01
        // of the target.
        for (int frame = 0; frame < 120; frame++)
        {
            x = MathUtil.SmoothDamp(x, 100f, ref v, 0.3f, 1f / 60f);
            Assert.True(x >= last, $"frame {frame}: {x} went back from {last}");
            Assert.True(x <= 100f, $"frame {frame}: {x} passed the target");
            last = x;
        }
        Assert.Equal(100f, x, 0.01f);
        // About the smoothing time in, most of the way is done.
        float y = 0f, w = 0f;
        for (int frame = 0; frame < 18; frame++) y = MathUtil.SmoothDamp(y, 100f, ref w, 0.3f, 1f / 60f);
        Assert.InRange(y, 50f, 90f);
    }

    [Fact]
    public void A_spring_coming_in_fast_stops_at_the_target_instead_of_swinging_past()
    {
        // At 2000 units a second one frame covers about 33 units, over three times the distance.
        // The step has to land on exactly 10 and zero the velocity, or the next frame would carry
        // on past.
        float x = 0f, v = 2000f;
        bool reached = false;
        for (int frame = 0; frame < 60; frame++)
        {
            x = MathUtil.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x <= 10f, $"frame {frame}: {x} passed the target");
            if (x == 10f) reached = true;
        }
        Assert.True(reached);
        Assert.Equal(0f, v);

        var p = Vector2.Zero;
        var pv = new Vector2(0f, -5000f);
        for (int frame = 0; frame < 60; frame++)
        {
            p = MathUtil.SmoothDamp(p, new Vector2(0f, -20f), ref pv, 0.3f, 1f / 60f);
            Assert.True(p.Y >= -20f, $"frame {frame}: {p} passed the target");
        }
        Assert.Equal(new Vector2(0f, -20f), p);
    }

    [Fact]
    public void The_path_is_the_same_at_any_frame_rate()
    {
        // Both loops cover 1 s, in 120 steps and in 10. They agree only if the result depends on
        // the time elapsed and not on how it is divided.
        float a = 0f, va = 0f, b = 0f, vb = 0f;
        for (int i = 0; i < 120; i++) a = MathUtil.SmoothDamp(a, 50f, ref va, 0.4f, 1f / 120f);
        for (int i = 0; i < 10; i++) b = MathUtil.SmoothDamp(b, 50f, ref vb, 0.4f, 0.1f);
        Assert.Equal(a, b, 0.01f);
        Assert.Equal(va, vb, 0.01f);
    }

    [Fact]
    public void The_vector_form_moves_along_the_line_to_the_target_and_matches_the_float_form_per_axis()
    {
        var p = new Vector2(0f, 0f);
        var v = Vector2.Zero;
        float x = 0f, vx = 0f;
        for (int i = 0; i < 30; i++)
        {
            p = MathUtil.SmoothDamp(p, new Vector2(30f, 40f), ref v, 0.3f, 1f / 60f);
            x = MathUtil.SmoothDamp(x, 30f, ref vx, 0.3f, 1f / 60f);
            // The target (30, 40) lies on the line y = 4/3 x through the start, and the
            // intermediate points must stay on it.
            Assert.Equal(p.X * 4f / 3f, p.Y, 0.001f);
        }
        Assert.Equal(x, p.X, 0.001f);
    }

    [Fact]
    public void A_speed_limit_caps_the_speed_and_a_zero_smoothing_time_jumps()
    {
        float x = 0f, v = 0f;
        for (int i = 0; i < 60; i++)
        {
            float before = x;
            x = MathUtil.SmoothDamp(x, 1000f, ref v, 0.3f, 1f / 60f, maxSpeed: 100f);
            Assert.True((x - before) * 60f <= 100.01f, $"moved at {(x - before) * 60f} units a second");
        }
        // One second at 100 units a second allows at most 100; the lower bound shows that the
        // movement really gets close to the limit.
        Assert.InRange(x, 80f, 100f);

        float y = 5f, vy = 7f;
        Assert.Equal(-3f, MathUtil.SmoothDamp(y, -3f, ref vy, 0f, 1f / 60f));
        Assert.Equal(0f, vy);
    }
}
