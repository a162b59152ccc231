using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldTools.RpgStats.Levels;

/// <summary>One level or rank of a table: the experience needed to reach it and how it is shown.</summary>
public class LevelDefinition : ContentAsset
{
    public string DisplayName = "";
    /// <summary>Short form shown beside names in score tables ("Pvt", "Sgt").</summary>
    public string Abbreviation = "";
    public int XpRequirement;
    /// <summary>Name of the level's icon; may be empty.</summary>
    public string Icon = "";

    /// <summary>The shown name: <see cref="DisplayName"/>, or the asset's own name when that is empty.</summary>
    public string LevelName => string.IsNullOrEmpty(DisplayName) ? Name : DisplayName;

    public override void Validate(ContentReport report) =>
        report.Check(XpRequirement >= 0, nameof(XpRequirement), "cannot be negative");
}

/// <summary>
/// A table of levels in ascending experience. Past the last entry every further
/// <see cref="xpPerLevelAfterMax"/> points make one more level (with the last entry's name).
/// </summary>
public class LevelXpRequirements : ContentAsset
{
    public List<LevelDefinition> Levels = new();
    public int xpPerLevelAfterMax = 10;

    /// <summary>Orders levels by experience needed, lowest first: the order tables are authored in.</summary>
    public sealed class LevelComparer : IComparer<LevelDefinition>
    {
        public static readonly LevelComparer Instance = new();

        public int Compare(LevelDefinition? x, LevelDefinition? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            if (x is null) return -1;
            if (y is null) return 1;
            return x.XpRequirement.CompareTo(y.XpRequirement);
        }
    }

    private int Count => Levels.Count;
    private int LastRequirement => Count == 0 ? 0 : Levels[^1].XpRequirement;

    /// <summary>
    /// The level for the experience: how many entries are reached, plus one per full step past the last.
    /// A table checked at load has entries and a positive step; without a step no level follows the table.
    /// </summary>
    public int GetLevel(int xp)
    {
        for (int i = 0; i < Count; i++)
            if (Levels[i].XpRequirement > xp) return i;
        int level = Math.Max(Count, 1);
        return xpPerLevelAfterMax > 0 ? level + (xp - LastRequirement) / xpPerLevelAfterMax : level;
    }

    /// <summary>The highest entry the experience reaches (the first entry below it); null for an empty table.</summary>
    public LevelDefinition? GetRank(int xp)
    {
        if (Count == 0) return null;
        var rank = Levels[0];
        for (int i = 1; i < Count; i++)
        {
            if (Levels[i].XpRequirement > xp) break;
            rank = Levels[i];
        }
        return rank;
    }

    /// <summary>The experience at which the next level is reached.</summary>
    public int GetNextLevelXpRequirements(int xp)
    {
        for (int i = 0; i < Count; i++)
            if (Levels[i].XpRequirement > xp) return Levels[i].XpRequirement;
        int step = Math.Max(xpPerLevelAfterMax, 1);
        return LastRequirement + step * ((xp - LastRequirement) / step + 1);
    }

    /// <summary>The requirement of the rank reached (0 for an empty table).</summary>
    public int GetLastLevelXpRequirements(int xp) => GetRank(xp)?.XpRequirement ?? 0;

    /// <summary>
    /// The name of level <paramref name="level"/>: entry number <paramref name="level"/> (so one above the rank
    /// reached), the last entry's past the end, the nearest named entry below when it has no name.
    /// </summary>
    public string GetLevelName(int level)
    {
        if (Count == 0) return "";
        if (level >= Count) return Levels[^1].LevelName;
        int i = Math.Max(level, 0);
        while (string.IsNullOrEmpty(Levels[i].LevelName) && i > 0) i--;
        return Levels[i].LevelName;
    }

    public override void Validate(ContentReport report)
    {
        if (!report.Check(Levels.Count > 0, nameof(Levels), "a level table needs at least one level")) return;
        for (int i = 0; i < Levels.Count; i++)
            report.Check(Levels[i] is not null, $"{nameof(Levels)}[{i}]", "empty entry");
        for (int i = 1; i < Levels.Count; i++)
            if (Levels[i - 1] is { } a && Levels[i] is { } b)
                report.Check(LevelComparer.Instance.Compare(a, b) < 0, $"{nameof(Levels)}[{i}]",
                    $"levels must need more experience one after the other: \"{b.Name}\" ({b.XpRequirement}) follows \"{a.Name}\" ({a.XpRequirement})");
        report.Check(xpPerLevelAfterMax > 0, nameof(xpPerLevelAfterMax), "must be at least 1");
    }
}

/// <summary>What one level gained adds to a character: dice for every attribute and skill, and bonuses.</summary>
public class CharacterLevelIncrease : ContentAsset
{
    /// <summary>A bonus on top of the defaults for one attribute or skill.</summary>
    public sealed class StatIncrease
    {
        public RpgStat? stat;
        public DiceSet increase = DiceSet.NO_DICE;
    }

    public DiceSet defaultAttributeIncrease = DiceSet.NO_DICE;
    public DiceSet defaultSkillIncrease = DiceSet.NO_DICE;
    public List<StatIncrease> increases = new();

    /// <summary>
    /// One level: the bonuses of stats the character owns (none is added), then a roll for every owned
    /// skill, then a roll for every attribute, each a fresh roll.
    /// </summary>
    public void IncreaseCharacterLevel(CharacterInstance character, GameRandom random)
    {
        foreach (var bonus in increases)
        {
            var owned = character.GetStatInstance(bonus.stat);
            if (owned is not null) owned.Value += bonus.increase.Roll(random);
        }
        foreach (var skill in character.Skills) skill.Value += defaultSkillIncrease.Roll(random);
        foreach (var attribute in character.Attributes) attribute.Value += defaultAttributeIncrease.Roll(random);
    }

    public override void Validate(ContentReport report)
    {
        for (int i = 0; i < increases.Count; i++)
            report.Check(increases[i] is { stat: not null }, $"{nameof(increases)}[{i}].stat", "every increase needs an attribute or a skill");
    }
}

/// <summary>The career paths of races: each race's rank table and level increases, and a default.</summary>
public class CareerPathCollection : ContentAsset
{
    public sealed class CareerPath
    {
        public Race? race;
        public CharacterLevelIncrease? increasePerLevel;
        public LevelXpRequirements? xpRequirements;
    }

    public CareerPath defaultCareer = new();
    public CareerPath[] careerPaths = Array.Empty<CareerPath>();

    /// <summary>The race's own path (the first listed for it), or the default.</summary>
    public CareerPath GetCareerPath(Race? race)
    {
        foreach (var path in careerPaths)
            if (path.race is not null && path.race == race) return path;
        return defaultCareer;
    }

    public int GetLevel(Race? race, int xp) => GetCareerPath(race).xpRequirements?.GetLevel(xp) ?? 0;

    /// <summary>The rank name of a level on the race's path.</summary>
    public string GetRank(Race? race, int level) => GetCareerPath(race).xpRequirements?.GetLevelName(level) ?? "";

    public override void Validate(ContentReport report)
    {
        report.Check(defaultCareer.xpRequirements is not null, "defaultCareer.xpRequirements", "the default career needs a rank table");
        report.Check(defaultCareer.increasePerLevel is not null, "defaultCareer.increasePerLevel", "the default career needs level increases");
        var seen = new HashSet<Race>();
        for (int i = 0; i < careerPaths.Length; i++)
        {
            var p = careerPaths[i];
            string f = $"careerPaths[{i}]";
            if (!report.Check(p is not null, f, "empty entry")) continue;
            if (report.Check(p!.race is not null, f + ".race", "every career path needs a race"))
                report.Check(seen.Add(p.race!), f + ".race", $"\"{p.race!.Name}\" has two career paths (only the first would be used)");
            report.Check(p.xpRequirements is not null, f + ".xpRequirements", "every career path needs a rank table");
            report.Check(p.increasePerLevel is not null, f + ".increasePerLevel", "every career path needs level increases");
        }
    }
}
