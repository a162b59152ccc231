using FenwoldDevelopment.OnlineHighscores;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The online profile of the saved progress, linked to the online services and to the player's rank, and written
/// with the progress whenever it changes: a new user id is on disk as soon as the service's answer came.
/// </summary>
public static class SavedOnlineProfile
{
    /// <summary>The current record's profile (a load or a cloud copy replaces the record, so ask again each time).</summary>
    public static OnlineData Connect(DataManager data, OnlineServices services)
    {
        var profile = data.OnlineData;
        profile.Connect(services, () => RankNumber(data));
        profile.OnChanged = () => data.Save();
        return profile;
    }

    /// <summary>The rank number sent with scores: the position of the player's rank in the player level table (0 without one).</summary>
    public static int RankNumber(DataManager data)
    {
        if (data.LevelRequirements?.Levels is not { } levels || data.Rank is not { } rank) return 0;
        return Math.Max(0, levels.IndexOf(rank));
    }
}
