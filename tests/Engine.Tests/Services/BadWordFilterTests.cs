/*
 * Checks the word filter on a small fixed list, from masking and finding to marking, and then
 * loads lists from content folders. The filter is shared by the tests, which only query it.
 */
using Trenchline.Engine.Services;

namespace Trenchline.Engine.Tests.Services;

public class BadWordFilterTests
{
    private static readonly BadWordFilter Filter = new(new[] { "# a comment", "darn", "heck", "", "Blast", "sod" });

    [Theory]
    [InlineData("Private Darn", "Private ****")]
    [InlineData("DARN it", "**** it")]
    [InlineData("d4rn", "****")]
    [InlineData("h3ck and d@rn", "**** and ****")]
    [InlineData("BL4$T", "*****")]
    [InlineData("b1ast", "*****")]           // 1 for l
    [InlineData("5od", "***")]
    [InlineData("s0d off", "*** off")]
    [InlineData("darned heckle sodium", "darned heckle sodium")] // whole words only
    [InlineData("Sergeant Hale", "Sergeant Hale")]
    [InlineData("darn-heck", "****-****")]
    [InlineData("", "")]
    public void Masks_whole_words_ignoring_case_and_letter_swaps(string text, string masked)
    {
        Assert.Equal(masked, Filter.Mask(text));
        // The two methods must agree: text counts as bad exactly when masking changes it.
        Assert.Equal(masked != text, Filter.ContainsBadWords(text));
    }

    [Fact]
    public void Finds_each_word_with_its_place_and_marks_it()
    {
        var found = Filter.FindAll("oh H3CK, darn");
        // Positions index the given text: "H3CK" starts at 3 and "darn" at 9. The match reports
        // the list's spelling, "heck", while Mark keeps the text's own "H3CK".
        Assert.Equal(new[] { new BadWordMatch(3, 4, "heck"), new BadWordMatch(9, 4, "darn") }, found);
        Assert.Equal("oh <b><color=red>H3CK</color></b>, <b><color=red>darn</color></b>",
            Filter.Mark("oh H3CK, darn", "<b><color=red>", "</color></b>"));
    }

    [Fact]
    public void The_shipped_list_loads_from_content_and_a_missing_list_filters_nothing()
    {
        var content = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "does-not-exist"));
        var (log, sink) = Log.InMemory();
        var empty = BadWordFilter.FromContent(content, log);
        Assert.Equal(0, empty.WordCount);
        Assert.Single(sink.Warnings);

        var shipped = BadWordFilter.FromContent(Path.Combine(RepositoryRoot(), "content"));
        Assert.True(shipped.WordCount > 0);
        Assert.Equal("****", shipped.Mask("d4mn"));
    }

    /// <summary>
    /// The compiler fills in this source file's path, and three steps up from its folder lead to
    /// the root. The test therefore needs the source tree at the path it was compiled from.
    /// </summary>
    private static string RepositoryRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));
}
