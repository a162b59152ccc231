using FenwoldTools.RpgStats.Levels;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A fallen soldier of the player's, remembered in the saved progress.</summary>
public sealed class SoldierGrave
{
    /// <summary>Rank abbreviation, a space, and the soldier's name.</summary>
    public string Name = "";
    /// <summary>The soldier's role, by identifier.</summary>
    public string Role = "";
    public int Kills;
    public int Level;
    public long TimeOfDeathTicks;

    public SoldierGrave() { }

    /// <summary>The grave of a soldier as he died, at the given local time.</summary>
    public SoldierGrave(CharacterData character, LevelDefinition? rank, long nowTicks)
    {
        var abbreviation = rank?.Abbreviation ?? "";
        Name = (abbreviation.Length > 0 ? abbreviation + " " : "") + character.characterInstance.Name;
        Role = character.characterInstance.RaceName;
        Kills = character.kills;
        Level = character.level;
        TimeOfDeathTicks = nowTicks;
    }

    public DateTime TimeOfDeath
    {
        get => new(Math.Clamp(TimeOfDeathTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);
        set => TimeOfDeathTicks = value.Ticks;
    }

    /// <summary>Whole days since the death, rounded down.</summary>
    public int DaysSinceDeath(long nowTicks) => (int)Math.Floor((nowTicks - TimeOfDeathTicks) / (double)TimeSpan.TicksPerDay);
}
