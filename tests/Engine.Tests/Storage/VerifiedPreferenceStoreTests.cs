/*
 * Checks the store wrapper that saves a code beside each value and later tells whether the value
 * still matches it. Tests write through the wrapper, flush, sometimes edit the file as text, and
 * reopen it to call Verify. The code must depend on the value, its key, its kind and the secret,
 * and each of these is varied in turn.
 */
using System.Text.RegularExpressions;
using Trenchline.Engine.Storage;

namespace Trenchline.Engine.Tests.Storage;

public sealed class VerifiedPreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tl-vprefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = Log.InMemory().Log;

    public VerifiedPreferenceStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "preferences.json");

    private VerifiedPreferenceStore Open(string secret = "test secret") => new(new PreferenceStore(FilePath, _log), secret);

    [Fact]
    public void Values_the_game_wrote_verify_after_reloading()
    {
        var store = Open();
        store.SetString("Save key", "{\"Xp\":10}");
        store.SetInt("major version", 1);
        store.SetFloat("volume", 0.75f);
        store.Flush();
        var again = Open();
        Assert.True(again.Verify("Save key"));
        Assert.True(again.Verify("major version"));
        Assert.True(again.Verify("volume"));
        // A key that does not exist fails verification quietly instead of throwing.
        Assert.False(again.Verify("missing"));
    }

    [Theory]
    [InlineData("\\\"Xp\\\":10", "\\\"Xp\\\":99999")]   // the record's JSON edited
    [InlineData("\"int\": 1", "\"int\": 2")]            // the version number edited
    public void An_outside_edit_fails_verification_and_the_games_next_write_passes(string find, string replace)
    {
        var store = Open();
        store.SetString("Save key", "{\"Xp\":10}");
        store.SetInt("major version", 1);
        store.Flush();
        var text = File.ReadAllText(FilePath);
        // Makes sure the text to edit is really there; otherwise Replace would change nothing. The
        // record is JSON inside a JSON string, hence the backslashes in the search text.
        Assert.Contains(find, text);
        File.WriteAllText(FilePath, text.Replace(find, replace));

        var edited = Open();
        string key = find.Contains("int") ? "major version" : "Save key";
        Assert.False(edited.Verify(key));

        // Writing through the wrapper makes a fresh code, so the key verifies again even when the
        // number written is the 1 it held at first.
        if (key == "Save key") edited.SetString(key, "{\"Xp\":11}"); else edited.SetInt(key, 1);
        edited.Flush();
        Assert.True(Open().Verify(key));
    }

    [Fact]
    public void A_copied_code_does_not_verify_another_key_or_kind()
    {
        var store = Open();
        store.SetString("a", "5");
        store.SetInt("b", 5);
        store.Flush();
        var text = File.ReadAllText(FilePath);
        var codes = Regex.Matches(text, "\"code\": \"([0-9A-F]+)\"").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(2, codes.Length);
        // Puts the first entry's code on the second as well. Both hold a 5, so only the key and
        // the kind can make b fail, while a keeps its own code and passes.
        File.WriteAllText(FilePath, text.Replace(codes[1], codes[0]));
        var edited = Open();
        Assert.True(edited.Verify("a"));
        Assert.False(edited.Verify("b"));
    }

    [Fact]
    public void Another_secret_does_not_verify_and_a_plain_write_drops_the_code()
    {
        var store = Open();
        store.SetString("Save key", "x");
        store.Flush();
        Assert.False(Open("other secret").Verify("Save key"));

        var again = Open();
        // Store is the wrapped plain store, and a write through it leaves no code. The value is
        // the same "x", yet it no longer verifies.
        again.Store.SetString("Save key", "x");
        Assert.False(again.Verify("Save key"));
    }

    [Fact]
    public void The_secret_defaults_to_the_settings_value_and_is_never_written_to_the_file()
    {
        var settings = new PreferenceSettings();
        Assert.Equal(PreferenceSettings.DefaultVerificationSecret, settings.VerificationSecret);
        var store = new VerifiedPreferenceStore(new PreferenceStore(FilePath, _log), settings);
        store.SetString("k", "v");
        store.Flush();
        // The codes are made with the secret, but the file must hold only the codes, or anyone
        // reading it could make new ones.
        Assert.DoesNotContain(settings.VerificationSecret, File.ReadAllText(FilePath));
        Assert.Throws<ArgumentException>(() => new VerifiedPreferenceStore(new PreferenceStore(FilePath, _log), ""));
    }
}
