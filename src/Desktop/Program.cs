/*
 * Starts the desktop program: it finds the modes by reflection, parses the command line against
 * their combined flags, loads the content and runs the one selected mode, if any. A mode that
 * returns an exit code from RunHeadless ends the process before a window is opened. Otherwise the
 * window, saved progress and scenes are set up in turn, and the game loop's result becomes the
 * exit code.
 */
using FenwoldDevelopment.TopDownGame;
using Trenchline.Desktop;
using Trenchline.Engine;
using Trenchline.Engine.Raylib;

// Activator needs a public parameterless constructor on each mode. The name breaks priority ties,
// so the order does not depend on reflection.
var modes = typeof(IDesktopMode).Assembly.GetTypes()
    .Where(t => typeof(IDesktopMode).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IDesktopMode)Activator.CreateInstance(t)!)
    .OrderBy(m => m.Priority).ThenBy(m => m.GetType().Name)
    .ToList();
var specs = modes.SelectMany(m => m.Flags).ToList();

var flags = CommandLine.Parse(args, specs);
if (flags.Has("--help")) { Console.WriteLine(CommandLine.Usage(specs)); return 0; }
// Unselected modes check too, which is how --nation without --menu-visit gets reported.
foreach (var m in modes) m.CheckFlags(flags);
var asked = modes.Where(m => m.IsSelected(flags)).ToList();
if (asked.Count > 1)
    flags.Errors.Add($"{string.Join(" and ", asked.Select(m => m.Flags.First().Name))} cannot be used together: choose one");
if (flags.Errors.Count > 0)
{
    foreach (var e in flags.Errors) Console.Error.WriteLine("error: " + e);
    Console.Error.WriteLine("run with --help for the flags");
    return 2;
}

string contentDir = GameContent.FindFolder("content");
var content = GameContent.Load(contentDir, flags.Values("--pack"));
var log = new Log(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
string dataDir = flags.Value("--data-dir") ?? GameContext.DefaultDataDirectory();
// The mask clears the sign bit, as TickCount can be negative.
int seed = flags.Int("--seed", Environment.TickCount & 0x7FFFFFFF);
var context = new GameContext(log, content.Database, dataDir, GameContent.CreateLayers()) { Seed = seed };
if (FixedClock.TryParse(flags.Value("--clock"), out var fixedClock)) context.Clock = fixedClock;
GameContent.InstallShared(context, content.Ok);
var run = new DesktopRun(flags, content, context, contentDir);

var selected = asked;
foreach (var m in selected)
{
    // Null means the mode wants the window.
    if (m.RunHeadless(run) is { } exit) return exit;
}

using var app = new RaylibApp(new AppOptions
{
    AssetsDirectory = GameContent.FindFolder("assets"),
    ScreenshotPath = flags.Value("--screenshot"),
    Frames = flags.Int("--frames", 300, 1),
});
if (!app.AudioReady) log.Info("no audio device: the game runs silent");

if (!content.Ok)
{
    foreach (var p in content.Problems) Console.Error.WriteLine("content: " + p);
    app.ShowMessage("The game's content has problems", content.Problems.Select(p => p.ToString()).ToList());
    return 1;
}

// the window keeps the player's progress: loaded (and checked) now, saved by the menu and on quit
SavedProgress.Install(run);
foreach (var m in selected) m.AttachWindow(app, run);
var host = new SceneHost(_ => context.CreateWorld());
foreach (var m in modes) m.RegisterScenes(host, run);
// With no scene from a selected mode, the default mode supplies it.
string start = selected.Select(m => m.StartScene(run)).FirstOrDefault(s => s is not null)
               ?? modes.First(m => m.IsDefault).StartScene(run)!;
// the window's services (its text measurer among them) are there before the first scene is built
app.AttachPlugins(context);
host.LoadNow(start);
int code = app.Run(host, context);
host.Shutdown();
return code;
