/*
 * Pins down the number and time texts shown to the player: compact amounts with a unit suffix,
 * clock-style durations, and the variants that write into a caller's buffer. Number tests run
 * inside a CultureScope, because the decimal separator follows the current culture and would
 * otherwise depend on the machine. The buffer test ties both forms together by requiring the same
 * characters from each, without allocation.
 */
using System.Globalization;
using Crusher.Game.Simulation;

namespace Crusher.Game.Tests.Simulation;

public class FormatTests
{
    /// <summary>
    /// Each unit stands for a factor of 1000, and the unit is picked before rounding: 999.96 stays
    /// without a unit and becomes "1000.0", not "1.0K". Halves round away from zero, so 7.25
    /// trillion reads "7.3T". 1e15 is five steps up, the first letter unit.
    /// </summary>
    [Theory]
    [InlineData(0, "0.0")]
    [InlineData(999, "999.0")]
    [InlineData(999.96, "1000.0")]
    [InlineData(1000, "1.0K")]
    [InlineData(1450, "1.5K")]
    [InlineData(1234567, "1.2M")]
    [InlineData(2.5e9, "2.5B")]
    [InlineData(7.25e12, "7.3T")]
    [InlineData(1e15, "1.0a")]
    [InlineData(2.5e90, "2.5z")]
    [InlineData(0.05, "0.1")]
    [InlineData(-5, "-5.0")]
    [InlineData(-1234, "-234.0")]
    public void NumFormat_scales_to_below_a_thousand_with_one_decimal(double value, string expected)
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(expected, GameController.NumFormat(value));
    }

    /// <summary>
    /// Rounding is away from zero here as well: 2500 scales to 2.5 and gives "3K", where rounding
    /// to even would give "2K".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234567, "1M")]
    [InlineData(1500, "2K")]
    [InlineData(2500, "3K")]
    [InlineData(999.5, "1000")]
    [InlineData(5e18, "5b")]
    public void NumFormat2_rounds_to_a_whole_number(double value, string expected)
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(expected, GameController.NumFormat2(value));
    }

    [Fact]
    public void Units_run_from_none_through_T_then_a_to_z()
    {
        // "", K, M, B and T plus 26 letters make 31 entries, so the last index, 30, stands for
        // 1e90.
        Assert.Equal(31, GameController.units.Count);
        Assert.Equal(["", "K", "M", "B", "T", "a"], GameController.units.Take(6));
        Assert.Equal("z", GameController.units[^1]);
    }

    [Fact]
    public void Values_beyond_the_last_unit_stay_in_z()
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        Assert.EndsWith("z", GameController.NumFormat(5e95));
        // 5e95 divided by 1e90 leaves 500000, so the number grows past three digits once the units
        // run out.
        Assert.StartsWith("5000", GameController.NumFormat(5e95));
    }

    [Fact]
    public void The_decimal_separator_is_the_current_cultures()
    {
        using var _ = new CultureScope(new CultureInfo("de-DE"));
        Assert.Equal("1,5K", GameController.NumFormat(1450));
    }

    /// <summary>
    /// Fractions of a second are cut off, not rounded: 3725.9 is 1 h, 2 min and 5.9 s, shown as
    /// 01:02:05. Hours don't wrap into days, so 360000 seconds gives 100.
    /// </summary>
    [Theory]
    [InlineData(3725.9f, "01:02:05")]
    [InlineData(59.99f, "00:00:59")]
    [InlineData(360000f, "100:00:00")]
    [InlineData(0f, "00:00:00")]
    public void TimeFormat_shows_hours_minutes_seconds(float seconds, string expected) =>
        Assert.Equal(expected, GameController.TimeFormat(seconds));

    [Theory]
    [InlineData(125f, "05")]
    [InlineData(59.9f, "59")]
    [InlineData(3f, "03")]
    public void TimeFormat3_shows_the_seconds_within_the_minute(float seconds, string expected) =>
        Assert.Equal(expected, GameController.TimeFormat3(seconds));

    [Theory]
    [InlineData(1450, 3725.9f)]
    [InlineData(-1234, 59.99f)]
    [InlineData(2.5e90, 360000f)]
    [InlineData(0.05, 0f)]
    public void The_texts_written_into_a_buffer_are_the_strings_characters_and_cost_no_allocation(double amount, float seconds)
    {
        foreach (var culture in new[] { CultureInfo.InvariantCulture, new CultureInfo("de-DE") })
        {
            // Disposed at the end of each pass, so the old culture is back before the next one is
            // set.
            using var _ = new CultureScope(culture);
            var buffer = new char[GameController.MaxCompactLength];
            int num = 0, num2 = 0, time = 0, time3 = 0;
            // Just the four buffer writes are measured. Each returns its length, which gives the
            // next one its start, so the texts lie end to end. The string versions allocate and
            // are therefore called outside the lambda.
            long allocated = Crusher.Game.Tests.Framework.Allocations.OnThisThread(() =>
            {
                num = GameController.NumFormat(amount, buffer);
                num2 = GameController.NumFormat2(amount, buffer.AsSpan(num));
                time = GameController.TimeFormat(seconds, buffer.AsSpan(num + num2));
                time3 = GameController.TimeFormat3(seconds, buffer.AsSpan(num + num2 + time));
            });
            Assert.Equal(0, allocated);
            var written = new string(buffer, 0, num + num2 + time + time3);
            Assert.Equal(GameController.NumFormat(amount) + GameController.NumFormat2(amount)
                + GameController.TimeFormat(seconds) + GameController.TimeFormat3(seconds), written);
        }
    }

    [Fact]
    public void Timestamp_is_the_current_unix_second()
    {
        long expected = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // One second of slack allows for the clock ticking over between the two readings.
        Assert.InRange(Crusher.Framework.Core.TimeUtil.Timestamp, expected - 1, expected + 1);
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the old culture before
        /// the new one replaces it.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;
        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;
        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
