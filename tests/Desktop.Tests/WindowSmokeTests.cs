using Xunit.Abstractions;

namespace Trenchline.Desktop.Tests;

public class WindowSmokeTests
{
    private readonly ITestOutputHelper _out;
    public WindowSmokeTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void ScreenshotShowsTheDrawnScene()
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
            var (exit, stdout, stderr) = WindowRunner.Run(display.Value.Prefix, display.Value.File,
                new[] { "--screenshot", png, "--frames", "60", "--seed", "3", "--data-dir", data });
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
