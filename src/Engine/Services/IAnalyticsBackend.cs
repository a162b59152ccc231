namespace Trenchline.Engine.Services;

/// <summary>
/// Where usage events go: a name and a map of parameters. The default is <see cref="AnalyticsService"/> (a file
/// in the data folder); a build that reports to a real service installs its own in the game context.
/// </summary>
public interface IAnalyticsBackend
{
    /// <summary>The player's choice: while false, events are dropped.</summary>
    bool Enabled { get; set; }

    void Record(string name, IReadOnlyDictionary<string, object?>? parameters = null);
}

public static class AnalyticsBackends
{
    /// <summary>The context's back end: the one installed for it, else the installed file service.</summary>
    public static IAnalyticsBackend Instance(GameContext context) =>
        context.Services.TryGet<IAnalyticsBackend>(out var installed) ? installed : AnalyticsService.Instance(context);

    /// <summary>Whether the context has a back end (a test context may have none: events then go nowhere).</summary>
    public static bool TryGet(GameContext? context, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IAnalyticsBackend? backend)
    {
        backend = null;
        if (context is null) return false;
        if (context.Services.TryGet(out backend)) return true;
        if (context.Services.TryGet<AnalyticsService>(out var service)) { backend = service; return true; }
        return false;
    }

    /// <summary>Installs a back end with the saved opt-out applied, when the game's preference store is open.</summary>
    public static IAnalyticsBackend Install(GameContext context, IAnalyticsBackend backend)
    {
        if (context.Services.TryGet<Storage.PreferenceStore>(out var prefs)) backend.Enabled = AnalyticsPreference.IsEnabled(prefs);
        return context.Services.Install(backend);
    }
}
