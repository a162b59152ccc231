using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace Trenchline.Desktop;

/// <summary>What every mode of the program gets: the flags, the content and the game context.</summary>
public sealed class DesktopRun
{
    public DesktopRun(CommandLine flags, ContentResult content, GameContext context, string contentDirectory)
    {
        Flags = flags;
        Content = content;
        Context = context;
        ContentDirectory = contentDirectory;
    }

    public CommandLine Flags { get; }
    public ContentResult Content { get; }
    public GameContext Context { get; }
    public string ContentDirectory { get; }
    public int Seed => Context.Seed;

    private ContentResult? _harness;

    /// <summary>The demonstration field's own data, read on first use; its problems are logged once.</summary>
    public ContentResult HarnessContent
    {
        get
        {
            if (_harness is not null) return _harness;
            _harness = Trenchline.Desktop.Harness.HarnessContent.Load();
            foreach (var p in _harness.Problems) Context.Log.Error("harness content: " + p);
            return _harness;
        }
    }

    public ContentDatabase? Harness => HarnessContent.Ok ? HarnessContent.Database : null;

    /// <summary>False, with every content problem printed to the error stream, when the content did not load clean.</summary>
    public bool ContentUsable()
    {
        if (Content.Ok) return true;
        foreach (var p in Content.Problems) Console.Error.WriteLine("content: " + p);
        return false;
    }
}

/// <summary>
/// A way to run the program, selected by its flag (--simulate, --showcase ...). Every implementation in
/// this assembly is found at start, so a new mode is one new file. Headless modes answer
/// <see cref="RunHeadless"/> with an exit code; window modes register scenes and name the first one.
/// </summary>
public interface IDesktopMode
{
    /// <summary>Lower runs first when several modes' flags are given.</summary>
    int Priority => 100;

    IEnumerable<FlagSpec> Flags { get; }

    /// <summary>Is this mode asked for on this command line?</summary>
    bool IsSelected(CommandLine flags) => Flags.Any(f => flags.Has(f.Name));

    /// <summary>Checks flag values; add problems to <see cref="CommandLine.Errors"/>.</summary>
    void CheckFlags(CommandLine flags) { }

    /// <summary>Runs without a window and returns the exit code, or null to open the window.</summary>
    int? RunHeadless(DesktopRun run) => null;

    /// <summary>Registers this mode's scenes (every mode registers, selected or not).</summary>
    void RegisterScenes(SceneHost host, DesktopRun run) { }

    /// <summary>Hooks the selected mode into the window once it is open (an input script, say).</summary>
    void AttachWindow(Trenchline.Engine.Raylib.RaylibApp app, DesktopRun run) { }

    /// <summary>The scene to open first when this mode is selected, or null.</summary>
    string? StartScene(DesktopRun run) => null;

    /// <summary>The mode whose scene opens when no flag asks for another (the title screen).</summary>
    bool IsDefault => false;
}
