namespace Trenchline.Desktop.Tests;

/// <summary>Headless battles played by an input script: repeatable, and a bad script is refused before the battle.</summary>
public class ScriptedRunTests
{
    private static string Script(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), "trenchline-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, text);
        return path;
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
            var args = new[] { "--simulate", "--seed", "4", "--seconds", "20", "--input", script };
            var (exit1, out1, err1) = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
            var (exit2, out2, _) = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
            Assert.True(exit1 == 0, out1 + err1);
            Assert.Equal(0, exit2);
            static string Stable(string s) => string.Join("\n", s.Split('\n').Where(l => !l.StartsWith("speed:")));
            Assert.Equal(Stable(out1), Stable(out2));
            Assert.Contains("soldiers=2 weapons=1", out1);
            Assert.Contains($"input: {script}:5: no target ui:Nothing", err1);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void A_malformed_script_is_refused_before_the_battle_with_exit_2()
    {
        var script = Script("1 tap ui:A\n0.5 tap ui:B\n");
        try
        {
            var (exit, stdout, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", new[] { "--simulate", "--input", script });
            Assert.Equal(2, exit);
            Assert.Contains($"error: {script}:2: time 0.5 s is before the line above (1 s)", stderr);
            Assert.DoesNotContain("mission:", stdout);
        }
        finally { File.Delete(script); }
    }
}
