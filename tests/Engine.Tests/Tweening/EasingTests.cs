/*
 * Pins the easing curves to known values: sample points per curve, exact ends, the dip of InBack,
 * clamping and the refusal of unknown values. Everything goes through Easing.Evaluate, which maps
 * progress from 0 to 1 to an eased fraction that may leave that range.
 */
using Crusher.Engine.Tweening;

namespace Crusher.Engine.Tests.Tweening;

/// <summary>
/// An Out curve is its In curve turned round, 1 - In(1 - t): OutQuad at 0.25 is 1 - 0.75 * 0.75 =
/// 0.4375.
/// </summary>
public class EasingTests
{
    // Worked out by hand from each curve's formula.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0438488f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Curves_pass_through_their_key_points(Ease ease, float t, float expected) =>
        TweenFixture.Near(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1_exactly()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Compared without tolerance, because an end that is slightly off would leave a
            // finished tween beside its target.
            Assert.True(Easing.Evaluate(ease, 0f) == 0f, $"{ease} at 0 is {Easing.Evaluate(ease, 0f)}");
            Assert.True(Easing.Evaluate(ease, 1f) == 1f, $"{ease} at 1 is {Easing.Evaluate(ease, 1f)}");
        }
    }

    [Fact]
    public void In_back_dips_a_tenth_below_the_start()
    {
        float lowest = 0f;
        // A thousand steps land close enough to the lowest point, near 0.42, for the tolerance
        // below.
        for (int i = 0; i <= 1000; i++) lowest = MathF.Min(lowest, Easing.Evaluate(Ease.InBack, i / 1000f));
        TweenFixture.Near(-0.1f, lowest, 1e-3f);
    }

    /// <summary>
    /// Unclamped, OutQuad at -2 would give -8 and InCirc at 3 the root of a negative number.
    /// </summary>
    [Fact]
    public void Progress_outside_0_to_1_is_clamped() =>
        Assert.Equal((0f, 1f), (Easing.Evaluate(Ease.OutQuad, -2f), Easing.Evaluate(Ease.InCirc, 3f)));

    [Fact]
    public void An_unknown_ease_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((Ease)99, 0.5f));
}
