/*
 * Runs the built game through WindowRunner and judges it by exit code, printed lines and, for the
 * window tests, the screenshot file. The window tests ask for a display first: without one they
 * fail in CI and are skipped elsewhere. The headless battles run twice with one seed and must
 * print the same apart from the speed line. The remaining tests check that bad flags are refused
 * with a message and that the content validates.
 */
using Xunit.Abstractions;

namespace Trenchline.Desktop.Tests;

public class WindowSmokeTests
{
    /// <summary>
    /// Passes the game's output to the test log, where it helps to explain a failed window run.
    /// </summary>
    private readonly ITestOutputHelper _out;
    public WindowSmokeTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Covers both the title screen and a battle, since the two scenes differ only by the --battle
    /// flag put in front of the shared arguments.
    /// </summary>
    [SkippableTheory]
    [InlineData("title")]
    [InlineData("battle")]
    public void Screenshot_shows_the_drawn_scene(string scene)
    {
        var display = WindowRunner.Display();
        if (display is null)
        {
            // In CI a missing display is an error in the setup, and a skip there would hide that
            // the window is no longer tested.
            Assert.False(WindowRunner.InCi, "CI needs a display: install xvfb (bash .ci/run does)");
            Skip.If(true, "no display and no xvfb-run: the window smoke test is skipped");
            return;
        }
        string png = Path.Combine(Path.GetTempPath(), $"trenchline-smoke-{Guid.NewGuid():N}.png");
        string data = Path.Combine(Path.GetTempPath(), $"trenchline-data-{Guid.NewGuid():N}");
        try
        {
            // A data folder of its own keeps the run apart from saves and settings of the person
            // running the tests and from other runs.
            var args = new List<string> { "--screenshot", png, "--frames", "60", "--seed", "3", "--data-dir", data };
            if (scene == "battle") args.Insert(0, "--battle");
            var (exit, stdout, stderr) = WindowRunner.Run(display.Value.Prefix, display.Value.File, args);
            _out.WriteLine(stdout);
            _out.WriteLine(stderr);
            Assert.Equal(0, exit);
            Assert.True(File.Exists(png), "the screenshot was written");
            Assert.Matches(@"render: ms=[\d.]+ drawcalls=\d+ triangles=\d+", stdout);

            var image = Png.Read(png);
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            // A picture of the right size may still be blank, so the colours are counted: a
            // cleared window holds one or very few, far below the 40 that must be exceeded.
            Assert.True(image.DistinctColours() > 40, $"real content has many colours, found {image.DistinctColours()}");
        }
        finally
        {
            if (File.Exists(png)) File.Delete(png);
            // The game may have ended before it made its data folder, so the folder is looked for
            // before it is deleted.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [SkippableFact]
    public void A_scripted_window_battle_shows_two_selected_and_an_arrow_being_drawn()
    {
        var display = WindowRunner.Display();
        if (display is null)
        {
            Assert.False(WindowRunner.InCi, "CI needs a display: install xvfb (bash .ci/run does)");
            Skip.If(true, "no display and no xvfb-run: the window test is skipped");
            return;
        }
        string png = Path.Combine(Path.GetTempPath(), $"trenchline-arrow-{Guid.NewGuid():N}.png");
        string script = Path.Combine(Path.GetTempPath(), $"trenchline-arrow-{Guid.NewGuid():N}.txt");
        string data = Path.Combine(Path.GetTempPath(), $"trenchline-data-{Guid.NewGuid():N}");
        // The press at 4 s has no release after it, and the pointer moves away at 4.2 s. The drag
        // is therefore still open when the last of the 300 frames is taken, which is what arrow=1
        // reports.
        File.WriteAllText(script, "3 tap unit:player:1\n3.5 hold LeftControl\n3.6 tap unit:player:2\n3.8 free LeftControl\n4 press unit:player:1\n4.2 move ground:player:1:5,9\n");
        try
        {
            var args = new List<string> { "--battle", "--input", script, "--screenshot", png, "--frames", "300", "--seed", "3", "--data-dir", data };
            var (exit, stdout, stderr) = WindowRunner.Run(display.Value.Prefix, display.Value.File, args);
            _out.WriteLine(stdout);
            _out.WriteLine(stderr);
            Assert.Equal(0, exit);
            // every order is still cooling down five seconds in
            Assert.Contains("interface: selected=2 arrow=1 ready=0", stdout);
        }
        finally
        {
            if (File.Exists(png)) File.Delete(png);
            // File.Delete accepts a path with no file, so this needs no check of its own.
            File.Delete(script);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The fixed seed makes the wave count a firm number, while the speed is matched only by its
    /// form because it changes with the machine.
    /// </summary>
    [Fact]
    public void A_headless_battle_prints_its_summary_and_the_same_seed_repeats_it()
    {
        string[] args = { "--simulate", "--seed", "5", "--seconds", "45" };
        var first = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
        var second = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
        Assert.True(first.Exit == 0, first.Err);
        Assert.Contains("waves spawned: 2", first.Out);
        Assert.Matches(@"(?m)^speed: [\d.]+ simulated seconds per second", first.Out);
        static string WithoutSpeed(string s) => string.Join("\n", s.Split('\n').Where(l => !l.StartsWith("speed:")));
        Assert.Equal(WithoutSpeed(first.Out), WithoutSpeed(second.Out));
    }

    /// <summary>
    /// Repeats the seed check with many units on the field, where a dependence on processing order
    /// has more chances to show up.
    /// </summary>
    [Fact]
    public void A_crowded_headless_battle_repeats_its_summary_with_the_same_seed()
    {
        string[] args = { "--simulate", "--crowd", "150", "--seconds", "40", "--seed", "3" };
        var first = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
        var second = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
        Assert.True(first.Exit == 0, first.Err);
        // the crowd is on the field and counted with the waves
        var created = System.Text.RegularExpressions.Regex.Match(first.Out, @"(?m)^enemy: created (\d+)");
        // The waves add to the same counter, so 150 is a lower bound. Success is tested first
        // because an unmatched group is empty and int.Parse would throw.
        Assert.True(created.Success && int.Parse(created.Groups[1].Value) >= 150, first.Out);
        static string WithoutSpeed(string s) => string.Join("\n", s.Split('\n').Where(l => !l.StartsWith("speed:")));
        Assert.Equal(WithoutSpeed(first.Out), WithoutSpeed(second.Out));
    }

    /// <summary>
    /// Each row is a command line and a part of the message it must give: a flag without its
    /// partner, an unknown name or a value out of form, such as month 13.
    /// </summary>
    [Theory]
    [InlineData("--crowd 5", "--crowd goes with --battle or --simulate")]
    [InlineData("--simulate \"No such mission\"", "unknown mission \"No such mission\"")]
    [InlineData("--seconds 5", "--seconds goes with --simulate or --balance")]
    [InlineData("--frames zero", "--frames needs a whole number from 1 to 1000000")]
    [InlineData("--progress --clock 2024-13-01T10:00:00", "--clock needs a local time like 2024-05-01T10:00:00")]
    [InlineData("--progress --answer maybe", "--answer takes ok or cancel")]
    [InlineData("--saves 3", "--saves goes with --save-soak")]
    public void Bad_flag_values_are_refused_with_a_message(string line, string message)
    {
        // Splits the row into arguments. Group 1 is quoted text without its quotes and group 2 a
        // bare word, so --simulate "No such mission" gives two arguments, not four.
        var args = System.Text.RegularExpressions.Regex.Matches(line, "\"([^\"]*)\"|(\\S+)").Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        var (exit, _, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
        Assert.NotEqual(0, exit);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void Unknown_flag_is_refused_with_a_message()
    {
        var (exit, _, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", new[] { "--no-such-flag" });
        // The exact code is pinned here, the same 2 that a malformed input script gives; the test
        // above accepts any code but 0.
        Assert.Equal(2, exit);
        Assert.Contains("unknown flag \"--no-such-flag\"", stderr);
    }

    [Fact]
    public void Validate_content_passes_on_the_shipped_content()
    {
        var (exit, stdout, _) = WindowRunner.Run(Array.Empty<string>(), "dotnet", new[] { "--validate-content" });
        Assert.True(exit == 0, stdout);
        Assert.Contains("content OK", stdout);
    }
}
