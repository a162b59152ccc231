/*
 * Plays the same seeded battle twice for 300 simulated seconds and compares the summaries, then
 * checks how far the waves got.
 */
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.BattleDriver;

public class HeadlessBattleTests
{
    private static (List<string> Lines, BattleSimulation Sim) FiveMinutes()
    {
        var (context, _) = BattleFixture.Context();
        var sim = BattleSimulation.Create(context, null, 42);
        sim.Advance(300f);
        return (sim.SummaryLines().ToList(), sim);
    }

    [Fact]
    public void Five_minutes_with_one_seed_give_the_same_summary_and_the_waves_break_through()
    {
        var (first, sim) = FiveMinutes();
        var (second, _) = FiveMinutes();
        // The lines are compared in order, so an unseeded draw or a real clock time showing up in
        // the summary would fail here.
        Assert.Equal(first, second);
        Assert.True(sim.Parts.Driver.Wave >= 10, string.Join("\n", first));
        // the waves get past the trench or take it: its defenders hold while they live
        Assert.True(sim.Parts.GoalZone.UnitsReached > 0 || sim.Parts.Player.GetNumberOfAliveTeammates() == 0, string.Join("\n", first));
        Assert.Contains("simulated seconds: 300.0", first);
    }
}
