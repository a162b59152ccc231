/*
 * Edits one text in a real achievement file, loads the changed content and looks for the expected
 * problem. Every row gives the file, the text to find, its replacement and part of the message,
 * and the single test method passes the first three to TestContent.LoadChanged. The find texts
 * must match the content character for character, so a change in the spacing or values of those
 * files has to be followed here.
 */
namespace Trenchline.Game.Tests.Battle;

/// <summary>Mistakes in the achievement content are refused at load, naming the file, the asset and what is wrong.</summary>
public class AchievementContentTests
{
    /// <summary>
    /// The reported file is where the fault shows, not always where the edit was made: dropping
    /// "Kills 10" from chains.json is reported against achievements.json. One edit may cause more
    /// than one problem: listing "Kills 10" in place of "Waves 10" repeats one achievement and also
    /// leaves the other out of that chain, and the row checks only the repeat.
    /// </summary>
    [Theory]
    [InlineData("achievements/achievements.json", "\"Property\": \"Enemies killed total\"", "\"Property\": \"Enemies kiled total\"",
        "achievements/achievements.json: Kills 10: field \"_conditions[0].Property\": unknown reference \"Enemies kiled total\" (expected a Property; did you mean \"Enemies killed total\"?)")]
    [InlineData("achievements/achievements.json", "\"_value\": 10, \"_description\": \"Kill 10 enemies\"", "\"_value\": 0, \"_description\": \"Kill 10 enemies\"",
        "Kills 10: field \"_conditions[0]\": \"at least 0\" holds before anything happened and its progress divides by zero: use a target of 1 or more")]
    [InlineData("achievements/achievements.json", "\"name\": \"Kills 100\"", "\"name\": \"Kills 10\"",
        "achievements/achievements.json: Kills 10: field \"name\": duplicate name: another achievement is already called \"Kills 10\"")]
    [InlineData("achievements/achievements.json", "\"_displayName\": \"Hardened\"", "\"_displayName\": \"Blooded\"",
        "Kills 100: field \"_displayName\": the display name \"Blooded\" is also that of \"Kills 10\"")]
    [InlineData("achievements/chains.json", "{\"Achievement\": \"Kills 10\", \"Medal\": \"Combat Medal\"},", "",
        "achievements/achievements.json: Kills 10: no chain of \"Decorations\" lists it: the achievements screen would not show it")]
    [InlineData("achievements/chains.json", "{\"Achievement\": \"Waves 10\", \"Medal\": \"Long Service Medal\"},", "{\"Achievement\": \"Kills 10\", \"Medal\": \"Long Service Medal\"},",
        "\"Kills 10\" is listed twice: the screen would show it twice")]
    [InlineData("achievements/medals.json", "\"MedalBodySprite\": \"icon.medal.body.star\"", "\"MedalBodySprite\": \"icon.medal.body.sttar\"",
        "field \"MedalBodySprite\": unknown picture \"icon.medal.body.sttar\" (did you mean \"icon.medal.body.star\"?)")]
    [InlineData("achievements/medals.json", "\"ClothSprite\": \"Medals - Combat Medal\"", "\"ClothSprite\": \"Medals - Combat Medl\"",
        "is neither an icon nor the painted cloth of a medal")]
    [InlineData("achievements/counters.json", "\"Weekday\": \"Weekday\", ", "",
        "achievements/counters.json: Achievement counters: field \"Weekday\": the counter is not set")]
    [InlineData("achievements/counters.json", "\"GamesPlayed\": \"Games played\"", "\"GamesPlayed\": \"Weekday\"",
        "field \"GamesPlayed\": \"Weekday\" is already the counter of Weekday")]
    public void A_mistake_in_the_achievements_is_reported_with_its_place(string file, string find, string replace, string expected)
    {
        var result = TestContent.LoadChanged(file, find, replace);
        Assert.False(result.Ok);
        // The expected text is a part of the whole line "file: asset: field: message", so a row
        // may leave out its beginning. Other problems in the result don't matter.
        Assert.Contains(result.Problems, p => p.ToString().Contains(expected, StringComparison.Ordinal));
    }
}
