using Trenchline.Engine.Storage;

namespace Trenchline.Engine.Services;

/// <summary>The player's analytics opt-out, kept in the preference store so it holds from one run to the next.</summary>
public static class AnalyticsPreference
{
    public const string Key = "Analytics enabled";

    /// <summary>On unless the player switched it off.</summary>
    public static bool IsEnabled(PreferenceStore preferences) => preferences.GetInt(Key, 1) != 0;

    /// <summary>Saves the choice at once and applies it to the back end.</summary>
    public static void Set(PreferenceStore preferences, bool enabled, IAnalyticsBackend? backend = null)
    {
        preferences.SetInt(Key, enabled ? 1 : 0);
        preferences.Flush();
        if (backend is not null) backend.Enabled = enabled;
    }
}
