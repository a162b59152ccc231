using Xunit.Abstractions;

namespace Trenchline.Desktop.Tests;

public class WindowSmokeTests
{
    private readonly ITestOutputHelper _out;
    public WindowSmokeTests(ITestOutputHelper output) => _out = output;

    [SkippableTheory]
    [InlineData("title")]
    [InlineData("battle")]
    public void ScreenshotShowsTheDrawnScene(string scene)
    {
        var display = WindowRunner.Display();
        if (display is null)
        {
            Assert.False(WindowRunner.InCi, "CI needs a display: install xvfb (bash .ci/run does)");
            Skip.If(true, "no display and no xvfb-run: the window smoke test is skipped");
            return;
        }
        string png = Path.Combine(Path.GetTempPath(), $"trenchline-smoke-{Guid.NewGuid():N}.png");
        string data = Path.Combine(Path.GetTempPath(), $"trenchline-data-{Guid.NewGuid():N}");
        try
        {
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
            Assert.True(image.DistinctColours() > 40, $"real content has many colours, found {image.DistinctColours()}");
        }
        finally
        {
            if (File.Exists(png)) File.Delete(png);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AHeadlessBattlePrintsItsSummaryAndTheSameSeedRepeatsIt()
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

    [Fact]
    public void ACrowdedHeadlessBattleRepeatsItsSummaryWithTheSameSeed()
    {
        string[] args = { "--simulate", "--crowd", "150", "--seconds", "40", "--seed", "3" };
        var first = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
        var second = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
        Assert.True(first.Exit == 0, first.Err);
        // the crowd is on the field and counted with the waves
        var created = System.Text.RegularExpressions.Regex.Match(first.Out, @"(?m)^enemy: created (\d+)");
        Assert.True(created.Success && int.Parse(created.Groups[1].Value) >= 150, first.Out);
        static string WithoutSpeed(string s) => string.Join("\n", s.Split('\n').Where(l => !l.StartsWith("speed:")));
        Assert.Equal(WithoutSpeed(first.Out), WithoutSpeed(second.Out));
    }

    [Theory]
    [InlineData("--crowd 5", "--crowd goes with --battle or --simulate")]
    [InlineData("--simulate \"No such mission\"", "unknown mission \"No such mission\"")]
    [InlineData("--seconds 5", "--seconds goes with --simulate")]
    [InlineData("--frames zero", "--frames needs a whole number from 1 to 1000000")]
    public void BadFlagValuesAreRefusedWithAMessage(string line, string message)
    {
        var args = System.Text.RegularExpressions.Regex.Matches(line, "\"([^\"]*)\"|(\\S+)").Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        var (exit, _, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
        Assert.NotEqual(0, exit);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void UnknownFlagIsRefusedWithAMessage()
    {
        var (exit, _, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", new[] { "--no-such-flag" });
        Assert.Equal(2, exit);
        Assert.Contains("unknown flag \"--no-such-flag\"", stderr);
    }

    [Fact]
    public void ValidateContentPassesOnTheShippedContent()
    {
        var (exit, stdout, _) = WindowRunner.Run(Array.Empty<string>(), "dotnet", new[] { "--validate-content" });
        Assert.True(exit == 0, stdout);
        Assert.Contains("content OK", stdout);
    }
}
