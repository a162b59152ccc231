/*
 * Checks the parser that turns the text of an input script into timed steps. One test reads a
 * script using most of the syntax and looks into the resulting steps; the other feeds in malformed
 * scripts and compares the start of the error message. Everything goes through InputScript.Parse
 * with a file name, which is used only to label errors, so no file is needed.
 */
using FenwoldDevelopment.TopDownGame.Scripting;
using Trenchline.Engine.Input;

namespace Trenchline.Game.Tests.Scripting;

public class InputScriptTests
{
    [Fact]
    public void A_script_reads_times_verbs_touch_keys_and_quoted_targets_and_skips_blanks_and_comments()
    {
        var s = InputScript.Parse("plan.txt", """
            # opening moves
            0.5 tap "ui:Buy Rifleman button"

            1 touch drag unit:player:2 ground:player:2:0,-3
            1 hold LeftControl
            2.25 hover ui:Buy*#2
            3 free LeftControl
            """);
        Assert.Equal(5, s.Steps.Count);
        Assert.Equal((2, 0.5, false, InputVerb.Tap), (s.Steps[0].Line, s.Steps[0].Seconds, s.Steps[0].Touch, s.Steps[0].Verb));
        Assert.Equal(new[] { "ui:Buy Rifleman button" }, s.Steps[0].Targets);
        Assert.True(s.Steps[1].Touch);
        // Targets are kept as text with their quotes removed, and a drag holds them in the order
        // from, to.
        Assert.Equal(new[] { "unit:player:2", "ground:player:2:0,-3" }, s.Steps[1].Targets);
        Assert.Equal(Key.LeftControl, s.Steps[2].Key);
        Assert.Equal(InputVerb.Free, s.Steps[4].Verb);
    }

    [Theory]
    [InlineData("tap ui:A", "plan.txt:1: expected the battle time in seconds first, found \"tap\"")]
    [InlineData("-1 tap ui:A", "plan.txt:1: expected the battle time in seconds first, found \"-1\"")]
    [InlineData("2 tap ui:A\n1 tap ui:B", "plan.txt:2: time 1 s is before the line above (2 s)")]
    [InlineData("1 poke ui:A", "plan.txt:1: unknown verb \"poke\"")]
    [InlineData("1 tap", "plan.txt:1: tap takes one target")]
    [InlineData("1 drag ui:A", "plan.txt:1: drag takes two targets (from and to)")]
    [InlineData("1 touch hover ui:A", "plan.txt:1: hover is for the mouse only")]
    [InlineData("1 tap \"ui:Buy", "plan.txt:1: a quoted target is not closed")]
    [InlineData("1 tap unit:friend:1", "plan.txt:1: bad unit target \"unit:friend:1\"")]
    [InlineData("1 tap unit:player:0", "plan.txt:1: bad unit target")]
    [InlineData("1 tap ground:3", "plan.txt:1: bad ground target \"ground:3\"")]
    [InlineData("1 tap ground:player:1:2", "plan.txt:1: bad ground target")]
    [InlineData("1 tap tank:1", "plan.txt:1: unknown target \"tank:1\"")]
    [InlineData("1 hold Shift", "plan.txt:1: unknown key \"Shift\"")]
    [InlineData("1 touch hold LeftControl", "plan.txt:1: hold presses a key")]
    public void A_malformed_line_names_the_file_the_line_and_the_reason(string text, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("plan.txt", text));
        // Only the beginning is compared, so an expected text may stop early, as "bad unit target"
        // does without the quoted target.
        Assert.StartsWith(message, e.Message);
    }
}
