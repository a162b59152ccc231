/*
 * Checks that progress can leave one device as a seven-bit blob and replace the progress on
 * another, and that bytes which are not a whole, valid record change nothing. GetSaveData makes
 * the blob and SetSaveData takes it in. A second CampaignFixture with a folder of its own plays
 * the other device, and opening that folder again shows what reached the disk.
 */
using System.Text;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools;
using Trenchline.Engine.Storage;

namespace Trenchline.Game.Tests.Campaign;

public sealed class CloudBlobTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own empty
    /// folder.
    /// </summary>
    private readonly CampaignFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("{\"PlayerNation\":\"German\",\"LoginStreak\":3}")]
    public void Scrambling_twice_gives_the_text_back_and_keeps_it_seven_bit(string text)
    {
        string once = DataManager.Scramble(text, PreferenceSettings.DefaultScramblingKey);
        Assert.Equal(text.Length, once.Length);
        // The blob travels as ASCII bytes, which cannot hold a character of 128 or above.
        Assert.All(once, c => Assert.True(c < 128));
        Assert.Equal(text, DataManager.Scramble(once, PreferenceSettings.DefaultScramblingKey));
        if (text.Length > 0) Assert.NotEqual(text, once);
    }

    [Fact]
    public void A_blob_carries_the_record_to_another_device_letters_and_free_items_included()
    {
        var source = _f.Open();
        source.Statistics.Xp = 321;
        // These letters lie outside ASCII, so they test that the blob carries them in a seven-bit
        // form and gives them back intact.
        source.OnlineData.DisplayName = "Jürgen Weiß";
        source.AddFreebies(_f.Catalogue.GetRole("Rifleman")!, 4);
        byte[] blob = source.GetSaveData();
        Assert.All(blob, b => Assert.True(b < 128));

        using var other = new CampaignFixture();
        var target = other.Open();
        target.AddFreebies(other.Catalogue.GetRole("Medic")!, 1);
        int announced = 0;
        target.OnGameDataLoaded.Add(_ => announced++);
        Assert.True(target.SetSaveData(blob));
        Assert.Equal(1, announced);
        Assert.Equal("Jürgen Weiß", target.OnlineData.DisplayName);
        Assert.Equal(321, target.Statistics.Xp);
        // the downloaded free items, not the ones this device had
        Assert.Equal(4, target.GetFreebies("Rifleman"));
        Assert.Equal(0, target.GetFreebies("Medic"));
        // The test never calls Save on the target, so finding the values here shows that
        // SetSaveData wrote them itself.
        var saved = other.Open();
        Assert.Equal(321, saved.Statistics.Xp);
        Assert.Equal(4, saved.GetFreebies("Rifleman"));
        Assert.Equal(0, saved.GetFreebies("Medic"));
    }

    [Fact]
    public void An_unscrambled_blob_of_an_older_build_still_loads_and_is_saved()
    {
        var source = _f.Open();
        source.Statistics.Xp = 44;
        // This is the serialised record without the scrambling step, so SetSaveData has to
        // recognise both forms.
        byte[] plain = Encoding.ASCII.GetBytes(SaveDataManagement.SerializeObjectToString(source.DataReadOnly));

        using var other = new CampaignFixture();
        var target = other.Open();
        int announced = 0;
        target.OnGameDataLoaded.Add(_ => announced++);
        Assert.True(target.SetSaveData(plain));
        // The plain form is taken and saved, but OnGameDataLoaded is not raised, unlike with a
        // scrambled blob.
        Assert.Equal(0, announced);
        Assert.Equal(44, other.Open().Statistics.Xp);
    }

    private static string Good => SaveDataManagement.SerializeObjectToString(GameData.New(new Trenchline.Engine.FixedClock(0)));

    [Fact]
    public void The_record_the_refusals_are_made_from_is_itself_taken() => Assert.True(_f.Open().SetSaveData(Encoding.ASCII.GetBytes(Good)));

    public static TheoryData<string> NotASave()
    {
        // Each Replace must find its text. If it did not, the record would stay valid, be
        // accepted, and make the test fail.
        var good = Good;
        return new TheoryData<string>
        {
            "null",
            "{}",
            "<html><body>403 Forbidden</body></html>",
            "",
            good.Replace("\"MissionIndex\":-1", "\"MissionIndex\":7"),
            good.Replace("\"LoginStreak\":0", "\"LoginStreak\":-2"),
            good.Replace("\"RestorePerHour\":4", "\"RestorePerHour\":0"),
            good.Replace("\"UserId\":\"\"", "\"UserId\":\"'; DROP TABLE users; --\""),
            good.Replace("\"TodaysMissions\":[", "\"TodaysMissions\":[null,"),
            good.Replace(",\"Achievements\":[]", ""),
        };
    }

    [Theory]
    [MemberData(nameof(NotASave))]
    public void Anything_but_a_whole_record_in_range_is_refused_and_the_progress_kept(string text)
    {
        var data = _f.Open();
        data.Statistics.Xp = 12;
        // Each bad text is tried plain and encrypted, so neither way in can skip the checks.
        foreach (var bytes in new[] { Encoding.ASCII.GetBytes(text), Encoding.ASCII.GetBytes(data.Encrypt(text)) })
        {
            Assert.False(data.SetSaveData(bytes));
            Assert.Equal(12, data.Statistics.Xp);
        }
        // No save was asked for, so a file here could only have been written by a refused blob.
        Assert.False(File.Exists(_f.FilePath));
    }
}
