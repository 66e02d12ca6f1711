/*
 * Pins down the easing curves and the parsing of their names. Easing.Evaluate is checked at known
 * points, at both ends, beyond the range and for overshoot. Easing.Parse is checked for spelling
 * in any case and for its fallback to linear, with a BareWorld around those tests so that logged
 * warnings can be counted.
 */
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Tweening;

public class EasingTests
{
    /// <summary>
    /// The values follow from the formulas: InOutQuart at 0.25 is 8 * 0.25^4 = 0.03125, and by
    /// symmetry 1 - 0.03125 at 0.75. OutExpo at 0.5 is 1 - 2^-5 = 0.96875. They are compared to
    /// four decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.8f, 0.8f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.OutBounce, 0f, 0f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Sampled_values(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1_except_punch_which_comes_back()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            // The ends are compared without a tolerance, so a curve that only comes close to 1
            // fails.
            Assert.Equal(e == Ease.Punch ? 0f : 1f, Easing.Evaluate(e, 1f));
            Assert.Equal(Easing.Evaluate(e, 1f), Easing.Evaluate(e, 1.5f)); // clamped outside 0..1
        }
    }

    [Theory]
    [InlineData(Ease.OutBack, 1.09f)]
    [InlineData(Ease.OutElastic, 1.3f)]
    [InlineData(Ease.Spring, 1.1f)]
    public void Overshooting_curves_go_past_the_target_then_settle(Ease ease, float atLeast)
    {
        float max = 0f;
        // Steps of 0.01 can miss the true peak but never exceed it, so atLeast is a lower bound.
        for (int i = 0; i <= 100; i++) max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        Assert.True(max >= atLeast, $"{ease} peaks at {max}");
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Theory]
    [InlineData("easeOutBack", Ease.OutBack)]
    [InlineData("EASEINOUTQUART", Ease.InOutQuart)]
    [InlineData("linear", Ease.Linear)]
    [InlineData("easeOutExpo", Ease.OutExpo)]
    [InlineData("OutBounce", Ease.OutBounce)]
    [InlineData("spring", Ease.Spring)]
    public void Designer_names_parse_in_any_case(string name, Ease expected)
    {
        using var w = new BareWorld();
        Assert.Equal(expected, Easing.Parse(name));
        Assert.Equal(expected, Easing.Parse(Easing.NameOf(expected)));
        Assert.Equal(0, Log.Warnings);
    }

    [Fact]
    public void An_unknown_name_is_linear_with_one_warning()
    {
        using var w = new BareWorld();
        World.GetSystem<TweenSystem>(); // its reset forgets earlier warnings
        World.Reset();
        Assert.Equal(Ease.Linear, Easing.Parse("easeOutWobble"));
        Assert.Equal(Ease.Linear, Easing.Parse("easeOutWobble"));
        Assert.False(Easing.TryParse("easeOutWobble", out _));
        // Enum.TryParse accepts comma-separated names and combines them, so a parser that relied
        // on it alone would let this through.
        Assert.False(Easing.TryParse("InQuad, OutQuad", out _));
        // Two Parse calls and two TryParse calls add up to a single warning.
        Assert.Equal(1, Log.Warnings);
        Assert.True(Log.Contains("easeOutWobble"));
    }
}
