using System.Globalization;
using Crusher.Framework.Json;

namespace Crusher.Game.Tests.Json;

/// <summary>Floats are written by a direct formatter that must match the general G7 form character for character.</summary>
public class FloatTextTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Random_floats_format_exactly_as_the_general_form(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 100_000; i++)
        {
            // Every bit pattern, and values shaped like table cells: decimals with two places, whole numbers.
            var value = (i % 3) switch
            {
                0 => BitConverter.Int32BitsToSingle(random.Next() | (random.Next(2) << 31)),
                1 => (float)Math.Round(random.NextDouble() * Math.Pow(10, random.Next(-6, 12)), 2),
                _ => random.Next(-20_000_000, 20_000_000),
            };
            if (float.IsFinite(value)) AssertGeneralForm(value);
        }
    }

    [Theory]
    // Ties at the seventh digit, near-ties, and roundings that carry into a new digit.
    [InlineData(1234566.5f)]
    [InlineData(1234567.5f)]
    [InlineData(8388607.5f)]
    [InlineData(9999999f)]
    [InlineData(99999.995f)]
    [InlineData(0.125f)]
    [InlineData(16777216f)]
    [InlineData(16777218f)]
    // The edges of the fixed and scientific forms, and of the directly formatted magnitudes.
    [InlineData(1e-4f)]
    [InlineData(9.999999e-5f)]
    [InlineData(1e-5f)]
    [InlineData(1e6f)]
    [InlineData(1e7f)]
    [InlineData(1e-15f)]
    [InlineData(1e15f)]
    [InlineData(0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(0.1f)]
    [InlineData(2.5f)]
    public void Edge_floats_and_their_neighbours_of_either_sign_format_exactly_as_the_general_form(float value)
    {
        foreach (var sign in new[] { 1f, -1f })
        {
            AssertGeneralForm(sign * value);
            AssertGeneralForm(sign * MathF.BitIncrement(value));
            AssertGeneralForm(sign * MathF.BitDecrement(value));
        }
    }

    private static void AssertGeneralForm(float value)
    {
        Span<char> buffer = stackalloc char[32];
        var length = NumberText.FormatFloat(value, buffer);
        var expected = value.ToString("G7", CultureInfo.InvariantCulture);

        Assert.True(buffer[..length].SequenceEqual(expected), $"{buffer[..length].ToString()} instead of {expected} for bits {BitConverter.SingleToInt32Bits(value):X8}");
    }
}
