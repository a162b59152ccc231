using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>What the battle reads of the player's progress: the chosen nation and the next mission.</summary>
public sealed class GameData
{
    public string PlayerNationality = "";
    public MissionInstance? NextMission;
    public int WavesPassedThisBattle;
    public int TotalWavesPassed;
}

/// <summary>
/// The player's progress, one per game. Loading, saving and the tamper check build on this; a battle
/// asks it for the nation and the next mission and tells it of started missions and passed waves.
/// </summary>
public sealed class DataManager
{
    public GameData Data { get; } = new();

    /// <summary>The game's instance, created on first use.</summary>
    public static DataManager Instance(GameContext context)
    {
        var m = context.Services.Get<DataManager>();
        if (m is null) { m = new DataManager(); context.Services.Set(m); }
        return m;
    }

    public MissionInstance? NextMission => Data.NextMission;

    /// <summary>The player's nation, or the catalogue's default when none was chosen.</summary>
    public Nationality? PlayerNationality(TopDownEncyclopedia? catalogue)
    {
        if (catalogue is null) return null;
        return catalogue.GetNationality(Data.PlayerNationality) ?? catalogue.DefaultNation ?? catalogue.Nations.FirstOrDefault();
    }

    public void HandleMissionStarted() => Data.WavesPassedThisBattle = 0;

    public void HandleWavePassed()
    {
        Data.WavesPassedThisBattle++;
        Data.TotalWavesPassed++;
    }
}
