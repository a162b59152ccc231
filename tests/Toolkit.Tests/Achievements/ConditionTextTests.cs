/*
 * Checks how a condition words itself through ToString. A secret condition that does not hold
 * reads ???; otherwise its description is used, and without one the text is put together from the
 * counter's name, the operator and the target.
 */
using FenwoldTools.Achievements;

namespace FenwoldTools.Tests.Achievements;

public class ConditionTextTests
{
    /// <summary>
    /// The two names differ, so the expected texts show that it is the display name that gets used.
    /// </summary>
    private static readonly Property Kills = new() { Name = "Kills total", DisplayName = "Enemies killed" };

    [Theory]
    [InlineData(Operator.MoreThanOrEquals, false, "", 0, "Enemies killed at least 100")]
    [InlineData(Operator.LessThanOrEquals, false, "", 0, "Enemies killed at most 100")]
    [InlineData(Operator.Equals, false, "", 0, "Enemies killed is 100")]
    [InlineData(Operator.NotEqual, false, "", 0, "Enemies killed is not 100")]
    [InlineData(Operator.MoreThanOrEquals, false, "Kill a hundred", 0, "Kill a hundred")]
    [InlineData(Operator.MoreThanOrEquals, true, "Kill a hundred", 99, "???")]         // secret until it holds
    [InlineData(Operator.MoreThanOrEquals, true, "Kill a hundred", 100, "Kill a hundred")]
    [InlineData(Operator.LessThanOrEquals, true, "", 0, "Enemies killed at most 100")] // secret but already met
    public void A_condition_reads_as_its_secret_mark_its_description_or_its_counter_and_target(Operator op, bool secret, string description, int current, string expected)
    {
        var c = new Condition(Kills, op, 100, secret, description) { CurrentValue = current };
        Assert.Equal(expected, c.ToString());
    }

    [Fact]
    public void A_condition_of_an_unknown_counter_reads_with_the_counters_name()
    {
        // Only the identifier is set and there is no property to ask for a display name, so the
        // identifier itself opens the text.
        var c = new Condition { PropertyIdentifier = "Old counter", Operator = Operator.MoreThanOrEquals, _value = 3 };
        Assert.Equal("Old counter at least 3", c.ToString());
    }
}
