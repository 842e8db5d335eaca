/*
 * Compares EaseCurves.Evaluate with known values to four decimals. One theory takes its rows from
 * the Ease enum itself, so a new member is checked at both ends without a change here; the others
 * pin single points, overshoot and symmetry.
 */
namespace Vantorel.Engine.Tests;

/// <summary>The ease curves: their ends and their shapes.</summary>
public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 4);
    }

    /// <summary>
    /// InQuad at 0.5 is 0.5 squared, 0.25, and OutQuad mirrors it to 0.75. InCirc at 0.6 is 1 -
    /// sqrt(1 - 0.36) = 0.2.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    public void Eases_have_their_shape(Ease ease, float t, float expected)
        => Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);

    [Fact]
    public void Back_eases_overshoot_and_in_out_eases_are_symmetric()
    {
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.8f) > 1f);
        // Symmetric about the middle: the value at 0.7 must be 1 minus the value at 0.3.
        foreach (var e in new[] { Ease.InOutQuad, Ease.InOutCubic, Ease.InOutBack, Ease.InOutBounce, Ease.InOutCirc })
            Assert.Equal(1f - EaseCurves.Evaluate(e, 0.3f), EaseCurves.Evaluate(e, 0.7f), 4);
    }
}
