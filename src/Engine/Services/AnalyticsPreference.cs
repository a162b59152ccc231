using Trenchline.Engine.Storage;

namespace Trenchline.Engine.Services;

/// <summary>The player's analytics opt-out, kept in the preference store so it holds from one run to the next.</summary>
public static class AnalyticsPreference
{
    public const string Key = "Analytics enabled";

    /// <summary>On unless the player switched it off.</summary>
    public static bool IsEnabled(PreferenceStore preferences) => preferences.GetInt(Key, 1) != 0;

    /// <summary>
    /// Takes the saved choice of the game's preference store (once the data folder is open): the store becomes the
    /// context's preferences, and the back end in use, and any installed later, follow the choice.
    /// </summary>
    public static void Apply(GameContext context, PreferenceStore preferences)
    {
        context.Services.Install(preferences);
        if (AnalyticsBackends.TryGet(context, out var backend)) backend.Enabled = IsEnabled(preferences);
    }

    /// <summary>Saves the choice at once and applies it to the back end.</summary>
    public static void Set(PreferenceStore preferences, bool enabled, IAnalyticsBackend? backend = null)
    {
        preferences.SetInt(Key, enabled ? 1 : 0);
        preferences.Flush();
        if (backend is not null) backend.Enabled = enabled;
    }
}
