/*
 * Declares the flags shared by all runs and three small modes built on IDesktopMode. The two
 * headless ones, content validation and the content reference, print to the console and return an
 * exit code, so no window opens. The demonstration mode instead registers a scene and names it as
 * the first one when its flag is given.
 */
using Trenchline.Desktop.Harness;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>Flags every run understands: screenshot, frames, seed, data folder, help.</summary>
public sealed class CoreFlags : IDesktopMode
{
    public int Priority => 0;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--screenshot", FlagValue.Required, "render --frames frames, write the window to PATH (PNG) and exit", "PATH"),
        new FlagSpec("--frames", FlagValue.Required, "frames to render before the screenshot (default 300)", "N"),
        new FlagSpec("--seed", FlagValue.Required, "seed of the random source (default: from the clock)", "N"),
        new FlagSpec("--data-dir", FlagValue.Required, "where preferences and saves go (default: the user's data folder)", "DIR"),
        new FlagSpec("--pack", FlagValue.Required, "load the content pack in DIR after the game's content (repeatable, applied in order)", "DIR", Repeatable: true),
        new FlagSpec("--help", FlagValue.None, "this text"),
    };

    /// <summary>
    /// The interface's default would select this mode as soon as one of its flags is present; these
    /// flags only adjust a run, so "--seed 5" alone must not choose a mode.
    /// </summary>
    public bool IsSelected(CommandLine flags) => false;

    public void CheckFlags(CommandLine flags)
    {
        flags.RequireInt("--frames", 1, 1_000_000);
        flags.RequireInt("--seed", 0);
        // The path is checked before the run starts, so a problem with it shows up before any
        // frames are rendered.
        if (flags.Value("--screenshot") is { } shot && Trenchline.Engine.Raylib.RaylibApp.ScreenshotPathProblem(shot) is { } bad) flags.Errors.Add(bad);
    }
}

/// <summary>--validate-content: prints every content problem; exit 1 when there is any.</summary>
public sealed class ValidateContentMode : IDesktopMode
{
    public int Priority => 1;

    public IEnumerable<FlagSpec> Flags => new[] { new FlagSpec("--validate-content", FlagValue.None, "check every file under content/, print the problems, exit 1 if any") };

    /// <summary>
    /// Does not stop at ContentUsable as other headless modes may, because listing the problems is
    /// its job. The harness's own data is loaded and checked too, and problems in either set make
    /// the exit code 1.
    /// </summary>
    public int? RunHeadless(DesktopRun run)
    {
        foreach (var p in run.Content.Problems) Console.WriteLine(p);
        var harness = Trenchline.Desktop.Harness.HarnessContent.Load();
        foreach (var p in harness.Problems) Console.WriteLine("harness: " + p);
        var packs = run.Flags.Values("--pack");
        // Names what was checked: no packs gives just the directory, one gives "with the pack a",
        // two give "with the packs a, b".
        string where = run.ContentDirectory + (packs.Count == 0 ? "" : " with the pack" + (packs.Count == 1 ? " " : "s ") + string.Join(", ", packs));
        // This summary counts the game content alone; harness problems show in their prefixed
        // lines and in the exit code.
        Console.WriteLine(run.Content.Ok
            ? $"content OK: {run.Content.Database.Assets.Count} assets in {where}"
            : $"{run.Content.Problems.Count} content problem(s) in {where}");
        return run.Content.Ok && harness.Ok ? 0 : 1;
    }
}

/// <summary>--demo: the demonstration field that proves the engine loop.</summary>
public sealed class DemoMode : IDesktopMode
{
    public int Priority => 1000;

    public IEnumerable<FlagSpec> Flags => new[] { new FlagSpec("--demo", FlagValue.None, "open the demonstration field") };

    /// <summary>
    /// Registers whether or not --demo is given, so the scene is known to the host in other runs
    /// too. The harness database passed here is null when its data has problems.
    /// </summary>
    public void RegisterScenes(SceneHost host, DesktopRun run) =>
        host.Register(new DemoScene(run.Harness));

    public string? StartScene(DesktopRun run) => run.Flags.Has("--demo") ? DemoScene.SceneName : null;
}

/// <summary>--content-reference: prints the field tables of every content kind and template component.</summary>
public sealed class ContentReferenceMode : IDesktopMode
{
    public int Priority => 1;

    public IEnumerable<FlagSpec> Flags => new[] { new FlagSpec("--content-reference", FlagValue.None, "print the fields of every content kind and template component (Markdown)") };

    /// <summary>
    /// Builds the tables from a newly created loader and never reads run.Content, so content
    /// problems do not affect the output or the exit code.
    /// </summary>
    public int? RunHeadless(DesktopRun run)
    {
        Console.Write(Trenchline.Engine.Content.ContentReference.Markdown(FenwoldDevelopment.TopDownGame.GameContent.CreateLoader()));
        return 0;
    }
}
