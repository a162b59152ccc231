/*
 * Plays headless battles from script files of timed taps, drags and key holds, and checks the
 * counts the game prints. Each test writes its script to the temp folder, starts the built game
 * through WindowRunner and deletes the script in a finally block. The two valid scripts are played
 * twice with a fixed seed, so a battle that does not repeat fails even when its counts are right.
 * The malformed one is played once and must stop early.
 */
namespace Trenchline.Desktop.Tests;

/// <summary>Headless battles played by an input script: repeatable, and a bad script is refused before the battle.</summary>
public class ScriptedRunTests
{
    /// <summary>
    /// The caller owns the file and deletes it. The Guid keeps tests that run side by side from
    /// sharing a path.
    /// </summary>
    private static string Script(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), "trenchline-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs the game twice with the arguments; both succeed and print the same but for the speed line.</summary>
    private static (string Out, string Err) RunTwiceAlike(params string[] args)
    {
        // The empty prefix starts dotnet directly, without xvfb-run, since these battles need no
        // display.
        var (exit1, out1, err1) = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
        var (exit2, out2, _) = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
        Assert.True(exit1 == 0, out1 + err1);
        Assert.Equal(0, exit2);
        // The speed line depends on real time, so it would differ between two equal battles and
        // break the comparison.
        static string Stable(string s) => string.Join("\n", s.Split('\n').Where(l => !l.StartsWith("speed:")));
        Assert.Equal(Stable(out1), Stable(out2));
        return (out1, err1);
    }

    [Fact]
    public void A_scripted_battle_buys_through_the_panels_and_gives_the_same_summary_twice()
    {
        var script = Script("""
            # buy a rifleman, then a medic by finger, then arm the first soldier
            1 tap "ui:Buy Rifleman button"
            2 touch tap "ui:Buy Medic button"
            3 drag "ui:buy M1 Carbine" unit:player:1
            4 tap ui:Nothing
            """);
        try
        {
            var (out1, err1) = RunTwiceAlike("--simulate", "--seed", "4", "--seconds", "20", "--input", script);
            Assert.Contains("soldiers=2 weapons=1", out1);
            Assert.Contains($"input: {script}:5: no target ui:Nothing", err1);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void A_scripted_battle_selects_moves_by_mouse_and_finger_taunts_and_pulls_back_the_same_twice()
    {
        // LeftControl is down from 2.5 to 2.8 s, so the tap at 2.6 s falls inside the hold and
        // adds the second soldier to the selection.
        var script = Script("""
            # two soldiers selected with Control, one sent by mouse, one by finger, a taunt, one pulled back
            2 tap unit:player:1
            2.5 hold LeftControl
            2.6 tap unit:player:2
            2.8 free LeftControl
            3 drag unit:player:1 ground:player:1:3,6
            5 touch drag unit:player:2 ground:player:2:-3,5
            30.5 tap ui:Taunt
            31 drag "ui:Pull back" unit:player:3
            32 tap ui:Artillery
            """);
        try
        {
            var (out1, _) = RunTwiceAlike("--simulate", "--seed", "3", "--seconds", "40", "--input", script);
            // the drag's release lets both go; the click on the aimed artillery order gives none
            Assert.Contains("selection: selected=2 deselected=2 moves=2", out1);
            Assert.Contains("orders: concentrate=0 pullback=1 artillery=0 taunt=1 supplies=0 disrupt=0 retreat=0 refused=1", out1);
            Assert.Contains("pulled-back=1", out1);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void A_malformed_script_is_refused_before_the_battle_with_exit_2()
    {
        // The second line steps back from 1 s to 0.5 s, and the error must name that line and both
        // times.
        var script = Script("1 tap ui:A\n0.5 tap ui:B\n");
        try
        {
            var (exit, stdout, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", new[] { "--simulate", "--input", script });
            Assert.Equal(2, exit);
            Assert.Contains($"error: {script}:2: time 0.5 s is before the line above (1 s)", stderr);
            // The valid runs go on to a summary; here the missing mission line shows that no
            // battle was begun.
            Assert.DoesNotContain("mission:", stdout);
        }
        finally { File.Delete(script); }
    }
}
