using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trenchline.Engine.Input;
using Trenchline.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Trenchline.Engine.Raylib;

public sealed class AppOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Trenchline";
    public string AssetsDirectory { get; init; } = "assets";

    /// <summary>Write a PNG after this many frames and stop.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 300;
}

/// <summary>
/// The desktop window: polls input, steps the current world, draws it lit from above, draws labels and
/// overlays, and can write a screenshot after a number of frames. F3 toggles the frame statistics.
/// </summary>
public sealed class RaylibApp : IDisposable
{
    private readonly AppOptions _options;
    private readonly RaylibInput _input = new();
    private readonly Queue<(double Ms, int Calls, long Tris)> _history = new();
    private bool _showStats;

    public RaylibApp(AppOptions options)
    {
        _options = options;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetWindowMinSize(640, 360);
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game: it leaves a battle, and quits only from the title
        RL.SetTargetFPS(options.ScreenshotPath is null ? 60 : 0);
        // the camera never comes nearer than a few metres: a near plane of half a metre keeps the depth buffer
        // fine enough at full zoom-out (95 m) that surfaces a few centimetres apart never fight
        Rlgl.SetClipPlanes(0.5, 1000.0);
        Renderer = new SceneRenderer();
        Fonts = new Fonts(options.AssetsDirectory);
        // with no sound card raylib logs and carries on; the game then stays silent
        RL.InitAudioDevice();
        AudioReady = RL.IsAudioDeviceReady();
    }

    private readonly List<IWindowPlugin> _plugins = new();

    /// <summary>Creates and attaches every window plugin of this assembly, once.</summary>
    public void AttachPlugins(GameContext context)
    {
        if (_plugins.Count > 0) return;
        var types = typeof(RaylibApp).Assembly.GetTypes()
            .Where(t => typeof(IWindowPlugin).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) is not null);
        foreach (var p in types.Select(t => (IWindowPlugin)Activator.CreateInstance(t)!).OrderBy(p => p.Order).ThenBy(p => p.GetType().Name))
        {
            p.Attach(this, context);
            _plugins.Add(p);
        }
    }

    public T? GetPlugin<T>() where T : class, IWindowPlugin => _plugins.OfType<T>().FirstOrDefault();

    public bool AudioReady { get; }

    public SceneRenderer Renderer { get; }
    public Fonts Fonts { get; }

    /// <summary>Drawn after the scene and the labels, in screen pixels (interface, debug views).</summary>
    public List<Action<World, RaylibApp>> Overlays { get; } = new();

    /// <summary>Called after input is polled and before the world steps (keys that belong to the window).</summary>
    public List<Action<World, InputState>> BeforeStep { get; } = new();

    /// <summary>An input script plays the keys, pointer and touches instead of the devices.</summary>
    public bool ScriptedInput { get => _input.Scripted; set => _input.Scripted = value; }

    /// <summary>Told of the world when the screenshot has been written (modes print what the shot shows).</summary>
    public List<Action<World>> OnScreenshot { get; } = new();

    /// <summary>Seconds each frame advances the world when writing a screenshot (deterministic).</summary>
    public float ScreenshotStep { get; set; } = 1f / 60f;

    /// <summary>Scale from the 1920x1080 reference to the window, matching height.</summary>
    public float UiScale => RL.GetScreenHeight() / 1080f;

    /// <summary>Runs until the window closes, quit is requested or the screenshot is written. Returns the exit code.</summary>
    public int Run(SceneHost host, GameContext context)
    {
        // the program start installs the controls; a host without them gets its own
        if (!context.Services.TryGet<AppControl>(out var control)) control = context.Services.Install(new AppControl());
        AttachPlugins(context);
        int frame = 0;
        var clock = new Stopwatch();
        while (!RL.WindowShouldClose() && !control.QuitRequested)
        {
            clock.Restart();
            var world = host.Current;
            _input.Poll(context.Input);
            if (context.Input.WasKeyPressed(Key.F3)) _showStats = !_showStats;
            if (world is not null) foreach (var b in BeforeStep) b(world, context.Input);

            float dt = _options.ScreenshotPath is null ? RL.GetFrameTime() : ScreenshotStep;
            host.Step(dt);
            if (control.TakeSceneRequest() is { } next && host.HasScene(next)) host.Load(next);
            world = host.Current;

            Renderer.Stats.Reset();
            RL.BeginDrawing();
            RL.ClearBackground(Convert.ToColor(Renderer.SkyColour));
            if (world is not null)
            {
                var rig = world.FirstActive<CameraRig>();
                var cam = Renderer.SetupCamera(rig);
                RL.BeginMode3D(cam);
                Rlgl.Scalef(-1f, 1f, 1f);
                Renderer.DrawWorld(world);
                RL.EndMode3D();
                foreach (var o in Overlays) o(world, this);
            }
            if (host.Loading is { ShownByScene: false } load) DrawLoading(load.Progress);
            double ms = clock.Elapsed.TotalMilliseconds;
            Remember(ms);
            if (_showStats) DrawStats();
            RL.EndDrawing();

            frame++;
            if (_options.ScreenshotPath is { } path && frame >= _options.Frames)
            {
                if (WriteScreenshot(path) is { } failure)
                {
                    Console.Error.WriteLine("error: " + failure);
                    return 1;
                }
                var (avgMs, avgCalls, avgTris) = Averages();
                Console.WriteLine($"render: ms={avgMs:0.0} drawcalls={avgCalls:0} triangles={avgTris:0}");
                if (world is not null) foreach (var told in OnScreenshot) told(world);
                return 0;
            }
        }
        return 0;
    }

    /// <summary>Shows a list of lines (content problems) until the window is closed or a key is pressed.</summary>
    public void ShowMessage(string title, IReadOnlyList<string> lines)
    {
        int frames = 0;
        while (!RL.WindowShouldClose())
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color(40, 30, 30, 255));
            Fonts.Draw(title, new Vector2(40, 30), 36, new Rgba(1f, 0.8f, 0.6f), bold: true);
            float y = 90;
            foreach (var line in lines.Take(28)) { Fonts.Draw(line, new Vector2(40, y), 18, Rgba.White); y += 22; }
            if (lines.Count > 28) Fonts.Draw($"... and {lines.Count - 28} more", new Vector2(40, y), 18, Rgba.Yellow);
            Fonts.Draw("Press any key to close.", new Vector2(40, RL.GetScreenHeight() - 50), 22, Rgba.Grey);
            RL.EndDrawing();
            frames++;
            if (_options.ScreenshotPath is { } path && frames >= 3)
            {
                if (WriteScreenshot(path) is { } failure) Console.Error.WriteLine("error: " + failure);
                return;
            }
            if (frames > 10 && RL.GetKeyPressed() != 0) return;
        }
    }

    /// <summary>Writes the window as a PNG; the reason it could not, or null when the file is there.</summary>
    public static string? WriteScreenshot(string path)
    {
        if (ScreenshotPathProblem(path) is { } bad) return bad;
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot make the folder for the screenshot {path}: {e.Message}";
        }
        var image = RL.LoadImageFromScreen();
        bool written = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        return written && File.Exists(full) ? null : $"the screenshot could not be written to {path}";
    }

    /// <summary>Why a screenshot cannot go to the path (a folder, not a .png, under a file), or null.</summary>
    public static string? ScreenshotPathProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "--screenshot needs a file name";
        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(path))
            return $"--screenshot {path} is a folder; give a file name such as {Path.Combine(path, "shot.png")}";
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot {path}: screenshots are PNG files, so the name must end in .png";
        for (var dir = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return $"--screenshot {path}: {dir} is a file, not a folder";
            if (Directory.Exists(dir)) break;
        }
        return null;
    }

    private void DrawLoading(float progress)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        RL.DrawRectangle(0, 0, w, h, new Color(20, 22, 18, 200));
        RL.DrawRectangle(w / 4, h / 2, w / 2, 16, new Color(60, 60, 50, 255));
        RL.DrawRectangle(w / 4, h / 2, (int)(w / 2 * progress), 16, new Color(190, 170, 90, 255));
        Fonts.Draw("Loading...", new Vector2(w / 4f, h / 2f - 40), 28, Rgba.White, shadow: true);
    }

    private void Remember(double ms)
    {
        _history.Enqueue((ms, Renderer.Stats.DrawCalls, Renderer.Stats.Triangles));
        while (_history.Count > 60) _history.Dequeue();
    }

    private (double Ms, double Calls, double Tris) Averages()
    {
        if (_history.Count == 0) return (0, 0, 0);
        return (_history.Average(h => h.Ms), _history.Average(h => h.Calls), _history.Average(h => h.Tris));
    }

    private void DrawStats()
    {
        var (ms, calls, tris) = Averages();
        string text = $"frame {ms:0.0} ms  ({RL.GetFPS()} fps)\ndraw calls {calls:0}\ntriangles {tris:0}";
        RL.DrawRectangle(8, 8, 250, 84, new Color(0, 0, 0, 150));
        float y = 14;
        foreach (var line in text.Split('\n')) { Fonts.Draw(line, new Vector2(16, y), 20, Rgba.Yellow); y += 24; }
    }

    public void Dispose()
    {
        foreach (var p in _plugins) p.Detach();
        Renderer.Dispose();
        Fonts.Dispose();
        if (AudioReady) RL.CloseAudioDevice();
        RL.CloseWindow();
    }
}
