/*
 * Runs the desktop game headless with --fortify twice on one seed and reads the printed summary
 * with regular expressions: the works line for what was bought, the trench line for the digging
 * and the terrain line for the restored ground. A second test starts the game with flags that do
 * not go together and expects exit code 2 with the reason.
 */
using System.Text.RegularExpressions;

namespace Trenchline.Desktop.Tests;

/// <summary>--fortify: the fixed plan dragged from the construction panel in a headless battle, repeatable, the ground given back.</summary>
public class FortifyRunTests
{
    [Fact]
    public void A_fortified_battle_buys_its_plan_builds_it_and_gives_the_same_summary_and_the_ground_back()
    {
        var args = new[] { "--simulate", "--seed", "11", "--seconds", "60", "--fortify" };
        var (exit1, out1, err1) = WindowRunner.Run(Array.Empty<string>(), "dotnet", args, timeoutSeconds: 300);
        var (exit2, out2, _) = WindowRunner.Run(Array.Empty<string>(), "dotnet", args, timeoutSeconds: 300);
        Assert.True(exit1 == 0, out1 + err1);
        Assert.Equal(0, exit2);
        // Leaves out the speed: line, so two runs of one seed must agree on all the rest.
        static string Stable(string s) => string.Join("\n", s.Split('\n').Where(l => !l.StartsWith("speed:")));
        Assert.Equal(Stable(out1), Stable(out2));

        var works = Regex.Match(out1, @"(?m)^works: planned=(\d+) paid=(\d+) free=(\d+) finished=(\d+) trenches=(\d+) ");
        Assert.True(works.Success, out1);
        int N(int g) => int.Parse(works.Groups[g].Value);
        // Paid and free together must make up the plan: 15 + 2 = 17.
        Assert.Equal((17, 15, 2), (N(1), N(2), N(3))); // every drop of the plan bought, the mines' bundle used
        Assert.True(N(4) > 0 && N(5) > 0, works.Value);
        var trench = Regex.Match(out1, @"(?m)^trench: line=(\d+) dug=(\d+) depth=([\d.]+)$");
        Assert.True(trench.Success, out1);
        // Each trench counted in the works line adds one to the line already there: line=10 with
        // trenches=3 needs dug=13.
        Assert.Equal(int.Parse(trench.Groups[1].Value) + N(5), int.Parse(trench.Groups[2].Value));
        Assert.InRange(double.Parse(trench.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), 1.0, 2.5);
        Assert.Contains("terrain: restored=yes max-diff=0", out1);
        // Fixes the order of the lines, with online lines allowed just before speed. Carriage
        // returns go first because the pattern expects a bare \n.
        Assert.Matches(@"works: [^\n]*\ntrench: [^\n]*\nterrain: [^\n]*\n(online: [^\n]*\n)*speed: ", out1.Replace("\r", ""));
    }

    [Theory]
    [InlineData(new[] { "--fortify" }, "--fortify goes with --battle or --simulate")]
    [InlineData(new[] { "--simulate", "--fortify", "--input", "x.txt" }, "--fortify plays its own script")]
    public void The_flag_goes_only_with_a_battle_and_without_another_script(string[] args, string message)
    {
        var (exit, stdout, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", args, timeoutSeconds: 120);
        Assert.Equal(2, exit);
        Assert.Contains(message, stdout + stderr);
    }
}
