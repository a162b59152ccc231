/*
 * Pins down what GameRandom promises about its draws. A ScriptedRandomSource supplies exact values
 * where a boundary matters, such as a draw of 0 or 1. Fixed seeds drive the long runs that check
 * spread, coverage and repeatability, so their statistical limits give the same verdict on every
 * run.
 */
namespace Trenchline.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void Float_draws_include_both_ends_and_swapped_ends_stay_between()
    {
        var edges = new GameRandom(new ScriptedRandomSource(0f, 1f));
        // The scripted draws are used up in order: 0 gives the lower end 2, then 1 gives the upper
        // end 5.
        Assert.Equal(2f, edges.Range(2f, 5f));
        Assert.Equal(5f, edges.Range(2f, 5f));

        var r = new GameRandom(7);
        for (int i = 0; i < 2000; i++)
        {
            float v = r.Range(5f, 2f);
            Assert.InRange(v, 2f, 5f);
        }
    }

    [Fact]
    public void Integer_draws_exclude_the_upper_end_and_cover_the_rest()
    {
        var r = new GameRandom(11);
        var seen = new int[4];
        for (int i = 0; i < 4000; i++) seen[r.Range(0, 4)]++;
        // 4000 draws over 4 values average 1000 each, and the limits allow 15 percent either way.
        Assert.All(seen, n => Assert.InRange(n, 850, 1150));
        Assert.Equal(3, r.Range(3, 3));
        Assert.Equal(3, r.Range(3, 1)); // an empty range gives its lower end instead of throwing
        var inclusive = new HashSet<int>();
        for (int i = 0; i < 500; i++) inclusive.Add(r.RangeInclusive(1, 3));
        Assert.Equal(new[] { 1, 2, 3 }, inclusive.OrderBy(x => x));
    }

    [Theory]
    [InlineData(0f, 0.5f, true)]
    [InlineData(0.5f, 0.5f, false)]  // a draw equal to the chance fails
    [InlineData(1f, 1f, true)]       // certain things are certain, even on a draw of exactly 1
    [InlineData(1f, 0.99f, false)]
    [InlineData(0f, 0f, false)]
    public void Chance_succeeds_when_the_draw_is_below_the_chance(float draw, float chance, bool expected) =>
        Assert.Equal(expected, new GameRandom(new ScriptedRandomSource(draw)).Chance(chance));

    [Fact]
    public void Same_seed_same_sequence_and_the_mean_is_centred()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        double sum = 0;
        for (int i = 0; i < 10000; i++)
        {
            float x = a.Value;
            Assert.Equal(x, b.Value);
            sum += x;
        }
        // The standard error of 10000 uniform draws is about 0.003, so 0.01 either way is more
        // than three of them.
        Assert.InRange(sum / 10000, 0.49, 0.51);
    }
}
