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
    /// <summary>The context's back end: the one installed, else the default file service, with the saved opt-out applied.</summary>
    public static IAnalyticsBackend For(GameContext context)
    {
        if (context.Services.Get<IAnalyticsBackend>() is { } installed) return installed;
        var service = AnalyticsService.For(context);
        context.Services.Set<IAnalyticsBackend>(service);
        return service;
    }

    public static void Install(GameContext context, IAnalyticsBackend backend)
    {
        if (context.Services.Get<Storage.PreferenceStore>() is { } prefs) backend.Enabled = AnalyticsPreference.IsEnabled(prefs);
        context.Services.Set(backend);
    }
}
