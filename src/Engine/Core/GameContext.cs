using Trenchline.Engine.Content;

namespace Trenchline.Engine;

/// <summary>
/// What lives for the whole process: the log, the loaded content, the data folder, the named layers,
/// and the process-wide single instances (the saved-data manager, the catalogues). Tests make their own.
/// </summary>
public sealed class GameContext
{
    public GameContext(Log log, ContentDatabase content, string dataDirectory, LayerSet? layers = null)
    {
        Log = log;
        Content = content;
        DataDirectory = dataDirectory;
        Layers = layers ?? new LayerSet();
    }

    public Log Log { get; }
    public ContentDatabase Content { get; }
    public string DataDirectory { get; }
    public LayerSet Layers { get; }
    /// <summary>The process-wide shared instances, installed at program start (tests install their own).</summary>
    public ServiceRegistry Services { get; } = new(() => "the game context");
    public Input.InputState Input { get; } = new();
    public int Seed { get; set; } = 1;

    /// <summary>Local date and time for everything that saves or compares days (logins, daily missions, graves).</summary>
    public ILocalClock Clock { get; set; } = SystemLocalClock.Shared;

    /// <summary>A fresh world of this context, sharing its log, layers and input.</summary>
    public World CreateWorld(int? seed = null, bool rethrow = false, string name = "") =>
        new(new WorldOptions { Seed = seed ?? Seed, Log = Log, Layers = Layers, Context = this, RethrowExceptions = rethrow, Name = name }) { Input = Input };

    /// <summary>The user's data folder: XDG data home on Linux, the application-data folder elsewhere.</summary>
    public static string DefaultDataDirectory()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Trenchline");
    }
}
