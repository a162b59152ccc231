using FenwoldTools.Achievements;
using FenwoldTools.Medals;
using Trenchline.Engine.Content;

namespace FenwoldTools.AchievementMedalsIntegration;

/// <summary>
/// How the achievements are shown as decorations: chains of achievements, each paired with a medal, in the
/// order of the achievements screen. One per game.
/// </summary>
public sealed class MedalAchievementViewModel : ContentAsset
{
    public List<AchievementList> Achievements = new();

    /// <summary>The game's view model (the first of the content), or none.</summary>
    public static MedalAchievementViewModel? Instance(ContentDatabase content) => content.First<MedalAchievementViewModel>();

    /// <summary>The medal the first chain listing the achievement pairs it with; none when no chain lists it.</summary>
    public MedalDefinition? GetMedalForAchievement(AchievementDefinition? achievement)
    {
        if (achievement is null) return null;
        foreach (var chain in Achievements)
        {
            var entry = chain?.AchievementChain.FirstOrDefault(e => e is not null && IsSame(e.Achievement, achievement));
            if (entry?.Medal is { } medal) return medal;
        }
        return null;
    }

    /// <summary>Every listed entry, chain by chain, in display order.</summary>
    public IEnumerable<AchievementViewModel> Entries =>
        Achievements.Where(c => c is not null).SelectMany(c => c.AchievementChain).Where(e => e?.Achievement is not null);

    public bool Lists(AchievementDefinition achievement) => Entries.Any(e => IsSame(e.Achievement, achievement));

    // a content pack may replace a definition: names identify them
    private static bool IsSame(AchievementDefinition? a, AchievementDefinition b) => a is not null && (ReferenceEquals(a, b) || a.Name == b.Name);

    public override void Validate(ContentReport report)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Achievements.Count; i++)
        {
            var chain = Achievements[i];
            if (chain is null) { report.Problem($"Achievements[{i}]", "an empty chain"); continue; }
            if (string.IsNullOrEmpty(chain.Name)) chain.SetName();
            report.Check(chain.AchievementChain.Count > 0, $"Achievements[{i}].AchievementChain", "a chain without achievements");
            for (int j = 0; j < chain.AchievementChain.Count; j++)
            {
                var entry = chain.AchievementChain[j];
                string field = $"Achievements[{i}].AchievementChain[{j}]";
                if (entry?.Achievement is null) { report.Problem(field + ".Achievement", "names no achievement"); continue; }
                report.Check(entry.Medal is not null, field + ".Medal", $"\"{entry.Achievement.Name}\" has no medal");
                report.Check(seen.Add(entry.Achievement.Name), field + ".Achievement", $"\"{entry.Achievement.Name}\" is listed twice: the screen would show it twice");
            }
        }
    }
}
