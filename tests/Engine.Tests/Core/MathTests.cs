/*
 * Checks the engine's numeric helpers: the MathX rounding and rotations, then the TextFormat texts
 * that show a number with at most one decimal. The rotation tests do not compare quaternion
 * components; they turn unit axes and look at where those land, because q and -q are the same
 * rotation. The text tests give hand-written results for chosen floats first, then compare a wide
 * sweep with a separate decimal calculation.
 */
using System.Numerics;

namespace Trenchline.Engine.Tests.Core;

public class MathTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(3.49f, 3)]
    [InlineData(3.51f, 4)]
    public void Rounding_goes_to_nearest_with_halves_to_even(float value, int expected) =>
        Assert.Equal(expected, MathX.RoundToInt(value));

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(-1, 0, 0.001)]
    [InlineData(0.3, 0.2, 0.9)]
    public void Look_rotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathX.LookRotation(dir);
        // +Z is local forward, so turning it by q has to give dir back.
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(dir, forward) < 1e-4f, $"forward {forward} for {dir}");
        var up = Vector3.Transform(Vector3.UnitY, q);
        // Forward alone leaves the roll open; a positive Y here rules out an upside-down result.
        Assert.True(up.Y > 0, "up stays up");
    }

    [Fact]
    public void Positive_yaw_turns_forward_towards_right()
    {
        // The middle argument is the yaw in degrees: 90 carries +Z onto +X.
        var q = MathX.Euler(0, 90, 0);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(f, Vector3.UnitX) < 1e-5f);
        Assert.Equal(90f, MathX.Yaw(q), 3);
    }
}

public class TextFormatTests
{
    [Theory]
    [InlineData(4.25f, "4.2")]
    [InlineData(4.46f, "4.5")]
    [InlineData(7.35f, "7.3")]   // the float is 7.3499999...
    [InlineData(10f, "10")]
    [InlineData(0.05f, "0.1")]   // the float is 0.0500000007...
    public void Tenths_round_the_floats_exact_value_halves_to_even(float value, string expected) =>
        Assert.Equal(expected, TextFormat.Tenth(value));

    [Theory]
    [InlineData(3f, "+3")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(0f, "+0")]
    [InlineData(0.04f, "+0")]
    [InlineData(250.25f, "+250.2")]  // beyond the kept texts
    public void A_signed_tenth_puts_a_plus_before_zero_and_gains(float value, string expected) =>
        Assert.Equal(expected, TextFormat.SignedTenth(value));

    [Fact]
    public void Kept_texts_read_as_freshly_made_ones_across_and_beyond_the_kept_range()
    {
        // Going through double keeps about 15 digits of the float's value. A direct cast from
        // float to decimal rounds to about seven, so 7.35f would become 7.35 and give 7.4 instead
        // of 7.3.
        static string Made(float v) => Math.Round((decimal)(double)v, 1, MidpointRounding.ToEven).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
        // 7 shares no factor with 10, so the hundredths digit runs through all its values,
        // including the 5s.
        for (int i = -12000; i <= 12000; i += 7)
        {
            float v = i / 100f;
            for (int pass = 0; pass < 2; pass++) // the second read comes from the kept texts
            {
                Assert.Equal(Made(v), TextFormat.Tenth(v));
                Assert.Equal((v >= 0f ? "+" : "") + Made(v), TextFormat.SignedTenth(v));
            }
        }
        Assert.Equal(Made(-0.04f), TextFormat.Tenth(-0.04f));
    }
}
