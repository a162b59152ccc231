/*
 * Gathers the picture names the game can draw, then tests the loaded medals and achievements
 * against them and adds a problem to the report for each mismatch. Run passes the test to Picture,
 * which handles the sprite fields and words the message. The last checks need the whole set at
 * once: shared display names, and achievements that no chain lists. A finding goes into the report
 * and does not stop the checks after it.
 */
using FenwoldTools.AchievementMedalsIntegration;
using FenwoldTools.Achievements;
using FenwoldTools.Medals;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// Content checks across the achievement assets: pictures name icons the game draws (or a medal's painted
/// cloth), every achievement has a chain on the achievements screen (else the player never sees it), and no two
/// achievements share a display name.
/// </summary>
public static class AchievementContentChecks
{
    public static void Run(ContentDatabase db, ContentReport report)
    {
        // Only a medal with at least one colour adds its SpriteName. The comparison is ordinal, so
        // a cloth name in another case counts as unknown.
        var cloths = new HashSet<string>(db.All<MedalDefinition>().Where(m => m.Colors.Length > 0).Select(m => m.SpriteName), StringComparer.Ordinal);
        bool IsPicture(string name) => GameIcons.Has(name) || cloths.Contains(name);

        foreach (var medal in db.All<MedalDefinition>())
        {
            Picture(report, medal, nameof(MedalDefinition.MedalBodySprite), medal.MedalBodySprite, IsPicture);
            Picture(report, medal, nameof(MedalDefinition.MedalSymbolSprite), medal.MedalSymbolSprite, IsPicture);
            Picture(report, medal, nameof(MedalDefinition.RibbonSymbolSprite), medal.RibbonSymbolSprite, IsPicture);
            // Kept apart from Picture because its message explains the form of a cloth name. An
            // empty cloth name passes.
            if (!string.IsNullOrEmpty(medal.ClothSprite) && !IsPicture(medal.ClothSprite))
                report.Add(new ContentProblem(medal.SourceFile, medal.Name, nameof(MedalDefinition.ClothSprite),
                    $"\"{medal.ClothSprite}\" is neither an icon nor the painted cloth of a medal (\"{MedalDefinition.SpritePrefix}NAME\")"));
        }

        var achievements = db.All<AchievementDefinition>().ToList();
        foreach (var a in achievements) Picture(report, a, nameof(AchievementDefinition._icon), a.Icon, IsPicture);

        // The first of a group is not reported: three achievements sharing a name give two
        // problems, both naming the first. Case is ignored, so "Hero" and "HERO" clash.
        foreach (var group in achievements.GroupBy(a => a.DisplayName, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1))
            foreach (var a in group.Skip(1))
                report.Add(new ContentProblem(a.SourceFile, a.Name, nameof(AchievementDefinition._displayName),
                    $"the display name \"{a.DisplayName}\" is also that of \"{group.First().Name}\": players could not tell them apart"));

        var model = MedalAchievementViewModel.Instance(db);
        if (achievements.Count > 0 && model is null)
            report.Add(new ContentProblem("", null, null, "there are achievements but no \"medalAchievements\" asset: the achievements screen would be empty"));
        // Without a model this is skipped, and the single problem above stands for all the
        // achievements.
        if (model is not null)
            foreach (var a in achievements.Where(a => !model.Lists(a)))
                report.Add(new ContentProblem(a.SourceFile, a.Name, null, $"no chain of \"{model.Name}\" lists it: the achievements screen would not show it"));
    }

    private static void Picture(ContentReport report, ContentAsset asset, string field, string name, Func<string, bool> isPicture)
    {
        // An empty name passes, so a picture field may be left blank.
        if (string.IsNullOrEmpty(name) || isPicture(name)) return;
        // Suggestions come from the icons alone, so a mistyped cloth name never gets another cloth
        // as its hint.
        var near = Suggest.Nearest(name, GameIcons.All.Select(i => i.Name));
        report.Add(new ContentProblem(asset.SourceFile, asset.Name, field, $"unknown picture \"{name}\"" + (near is null ? "" : $" (did you mean \"{near}\"?)")));
    }
}
