/*
 * Checks dice written as a count, a die type and a modifier, such as 3d6+2. The tests build a
 * DiceSet from numbers or by parsing text, then compare its text, fields, bounds, mean and rolls.
 * Rolls draw on a GameRandom with a fixed seed, so a run can be repeated with the same numbers.
 */
using FenwoldTools.RpgStats;
using Trenchline.Engine;

namespace FenwoldTools.Tests.RpgStats;

public class DiceSetTests
{
    /// <summary>
    /// One d1 is a constant, so its text is the sum: modifier 4 gives 1 + 4 = "5". Zero dice read
    /// "none", which drops the die type, so the parsed set is compared by text and bounds instead
    /// of by fields.
    /// </summary>
    [Theory]
    [InlineData(3, DieType.d6, 0, "3d6")]
    [InlineData(3, DieType.d6, 2, "3d6+2")]
    [InlineData(2, DieType.d6, -2, "2d6+-2")]
    [InlineData(1, DieType.d1, 4, "5")]
    [InlineData(1, DieType.d1, -1, "0")]
    [InlineData(0, DieType.d2, 0, "none")]
    [InlineData(0, DieType.d6, 3, "none+3")]
    [InlineData(1, DieType.d100, 0, "1d100")]
    [InlineData(4, DieType.d10, 25, "4d10+25")]
    public void Text_form_and_parsing_round_trip(int count, DieType die, int modifier, string text)
    {
        var dice = new DiceSet(count, die, modifier);
        Assert.Equal(text, dice.ToString());
        var parsed = DiceSet.Parse(text);
        Assert.Equal(text, parsed.ToString());
        Assert.Equal(dice.MinResult, parsed.MinResult);
        Assert.Equal(dice.MaxResult, parsed.MaxResult);
    }

    /// <summary>
    /// A bare number becomes one d1 plus the rest: "7" is 1 + 6 and "-3" is 1 - 4.
    /// </summary>
    [Theory]
    [InlineData("2d6-2", 2, DieType.d6, -2)]
    [InlineData(" 3 d 6 + 2 ", 3, DieType.d6, 2)]
    [InlineData("d20", 1, DieType.d20, 0)]
    [InlineData("2D8+1", 2, DieType.d8, 1)]
    [InlineData("0d6", 0, DieType.d6, 0)]
    [InlineData("7", 1, DieType.d1, 6)]
    [InlineData("-3", 1, DieType.d1, -4)]
    public void Parses_other_spellings(string text, int count, DieType die, int modifier)
    {
        var d = DiceSet.Parse(text);
        Assert.Equal((count, die, modifier), (d.noOfDice, d.dieType, d.modifier));
    }

    /// <summary>
    /// Numbers too large for an int must end in the same FormatException as bad syntax. "20000"
    /// fails as well, because a constant is held as a d1 plus a modifier, and 19999 is past the
    /// accepted 10000.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("3d7")]
    [InlineData("3x6")]
    [InlineData("-1d6")]
    [InlineData("3d6+")]
    [InlineData("3d6+two")]
    [InlineData("d")]
    [InlineData("101d6")]
    [InlineData("2000000000d6")]
    [InlineData("99999999999d6")]
    [InlineData("3d6+10001")]
    [InlineData("3d6-2147483648")]
    [InlineData("20000")]
    public void Rejects_bad_text(string text)
    {
        Assert.False(DiceSet.TryParse(text, out _));
        Assert.Throws<FormatException>(() => DiceSet.Parse(text));
    }

    [Theory]
    [InlineData("100d100+10000", 20000)]
    [InlineData("100d100-10000", 0)]
    public void The_largest_dice_content_may_write_still_fit(string text, int max)
    {
        var dice = DiceSet.Parse(text);
        Assert.Equal(max, dice.MaxResult);
    }

    /// <summary>
    /// The mean is count * (1 + sides) / 2 + modifier: 3d10+25 gives 3 * 5.5 + 25 = 41.5.
    /// </summary>
    [Theory]
    [InlineData(3, DieType.d6, 0, 3, 18, 10.5f)]
    [InlineData(2, DieType.d6, -2, 0, 10, 5f)]
    [InlineData(1, DieType.d1, 4, 5, 5, 5f)]
    [InlineData(0, DieType.d2, 0, 0, 0, 0f)]
    [InlineData(3, DieType.d10, 25, 28, 55, 41.5f)]
    public void Bounds_and_mean(int count, DieType die, int modifier, int min, int max, float mean)
    {
        var d = new DiceSet(count, die, modifier);
        Assert.Equal(min, d.MinResult);
        Assert.Equal(max, d.MaxResult);
        Assert.Equal(mean, d.MeanResult, 4);
    }

    [Theory]
    [InlineData("3d6")]
    [InlineData("2d6+-2")]
    [InlineData("1d100")]
    [InlineData("4d10+25")]
    public void Rolls_stay_in_bounds_reach_both_ends_and_average_the_mean(string text)
    {
        var d = DiceSet.Parse(text);
        var random = new GameRandom(11);
        var seen = new HashSet<int>();
        double sum = 0;
        // The rarest ends are those of 4d10+25, at 1 in 10000 a roll, so this many rolls meet each
        // about four times on average.
        const int n = 40000;
        for (int i = 0; i < n; i++)
        {
            int r = d.Roll(random);
            Assert.InRange(r, d.MinResult, d.MaxResult);
            seen.Add(r);
            sum += r;
        }
        // both ends occur (the seed is fixed, so this does not flicker)
        Assert.Contains(d.MinResult, seen);
        Assert.Contains(d.MaxResult, seen);
        // The tolerance grows with the range: for 3d6 the spread is 7.5, which allows 0.02 * 7.5 +
        // 0.05 = 0.2 around 10.5.
        double spread = (d.MaxResult - d.MinResult) / 2.0;
        Assert.InRange(sum / n, d.MeanResult - 0.02 * spread - 0.05, d.MeanResult + 0.02 * spread + 0.05);
    }

    [Fact]
    public void Constant_and_empty_dice_roll_fixed_values()
    {
        var random = new GameRandom(3);
        Assert.Equal(5, DiceSet.Parse("5").Roll(random));
        Assert.Equal(0, DiceSet.NO_DICE.Roll(random));
        Assert.Equal("none", DiceSet.NO_DICE.ToString());
        Assert.Equal(3, new DiceSet(0, DieType.d6, 3).Roll(random));
    }

    [Fact]
    public void D20_lower_or_equal_compares_with_the_roll()
    {
        var random = new GameRandom(5);
        // A d20 gives 1 to 20, so a limit of 20 must pass and 0 must fail whatever is rolled.
        for (int i = 0; i < 200; i++)
        {
            Assert.True(DiceSet.RollD20LowerOrEqual(20, random));
            Assert.False(DiceSet.RollD20LowerOrEqual(0, random));
            Assert.InRange(DiceSet.RollD100(random), 1, 100);
        }
    }

    [Fact]
    public void Constructor_with_count_alone_is_d6()
    {
        var d = new DiceSet(2);
        Assert.Equal("2d6", d.ToString());
    }
}
