/*
 * Checks that saved progress comes back intact and that edits made outside the game are told apart
 * from a change of version. Each test saves through a VerifiedPreferenceStore into its own
 * temporary folder, may alter the file as text or through a store, then opens a new store and asks
 * for the verdict. The last theory tests the deserializer alone, without a file.
 */
using Trenchline.Engine;
using Trenchline.Engine.Storage;

namespace FenwoldTools.Tests.SaveData;

public sealed class SaveDataManagementTests : IDisposable
{
    public sealed class Progress
    {
        public int Xp;
        public string Nation = "American";
    }

    private const string Key = "Save key";
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps cases out of each
    /// other's files, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tl-savedata-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "preferences.json");

    public SaveDataManagementTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A new store over the same file each time, so that a check sees what was written to disk and
    /// not what an earlier store still holds.
    /// </summary>
    private VerifiedPreferenceStore Open() => new(new PreferenceStore(FilePath, Log.InMemory().Log), "secret");

    private void Saved(int xp) => Assert.True(SaveDataManagement.SaveData(Open(), new Progress { Xp = xp }, Key));

    private void EditFile(string find, string replace)
    {
        var text = File.ReadAllText(FilePath);
        // Without this check a change in the file format would make the replacement do nothing,
        // and the test would go on with an unedited file.
        Assert.Contains(find, text);
        File.WriteAllText(FilePath, text.Replace(find, replace));
    }

    [Fact]
    public void A_saved_record_and_its_versions_load_in_one_write()
    {
        Saved(12);
        var store = Open();
        Assert.True(SaveDataManagement.IsSameMajorVersion(store));
        Assert.True(SaveDataManagement.IsSameMinorVersion(store));
        Assert.False(SaveDataManagement.IsCheating(store, Key));
        Assert.Equal(12, SaveDataManagement.LoadData<Progress>(store, Key).Xp);
    }

    [Theory]
    // edit the record: cheating, whatever the minor version says
    [InlineData("\\\"Xp\\\":12", "\\\"Xp\\\":9999", null, true, true)]
    [InlineData("\\\"Xp\\\":12", "\\\"Xp\\\":9999", "minor version", true, true)]
    // another minor version alone: still checked, and it passes
    [InlineData(null, null, "minor version", false, true)]
    // another major version: a version change, not cheating
    [InlineData(null, null, "major version", false, false)]
    public void Checks(string? find, string? replace, string? bumpKey, bool cheating, bool sameMajor)
    {
        Saved(12);
        // The record is kept as JSON text inside a JSON string, so its quotes appear in the file
        // with a backslash before them.
        if (find is not null) EditFile(find, replace!);
        if (bumpKey is not null)
        {
            // written by the game (so it verifies) with another number, as a later build would
            var store = Open();
            store.SetInt(bumpKey, bumpKey == "major version" ? 2 : 1);
            // The change has to reach the file before the next store is opened on it.
            store.Flush();
        }
        var loaded = Open();
        Assert.Equal(cheating, SaveDataManagement.IsCheating(loaded, Key));
        Assert.Equal(sameMajor, SaveDataManagement.IsSameMajorVersion(loaded));
        if (cheating) Assert.Equal("User cheat detected", Assert.Throws<SaveDataException>(() => SaveDataManagement.LoadData<Progress>(loaded, Key)).Message);
    }

    /// <summary>
    /// A number changed by hand no longer verifies, unlike one written through a store.
    /// </summary>
    [Fact]
    public void An_edited_version_number_fails_the_version_check()
    {
        Saved(1);
        EditFile("\"int\": 1", "\"int\": 7");
        Assert.False(SaveDataManagement.IsSameMajorVersion(Open()));
    }

    /// <summary>
    /// The cases are a null, an array, a field of the wrong type, a truncated object and no text;
    /// each must give false and a reason instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"Xp\":\"many\"}")]
    [InlineData("{\"Xp\":1")]
    [InlineData("")]
    public void Text_that_is_no_record_is_refused_with_a_reason(string text)
    {
        Assert.False(SaveDataManagement.TryDeserializeObjectFromString<Progress>(text, out var value, out var problem));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
