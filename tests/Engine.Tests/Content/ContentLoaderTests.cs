/*
 * Checks the content loader and database with two small asset kinds, Gun and Squad, whose fields
 * cover the value types to be read. Tests on content alone pass file names and JSON text straight
 * to Load; those about folders, packs or raw bytes write real files through TempContent first. A
 * load returns a database together with a list of problems, and the tests check both, since bad
 * content is reported and not thrown. Expected messages are mostly compared whole, so changing the
 * wording in the loader means changing it here.
 */
using System.Numerics;
using Trenchline.Engine.Content;

namespace Trenchline.Engine.Tests.Content;

/// <summary>
/// The order counts: content may also give the number, and the Pistol below writes 0.
/// </summary>
public enum Calibre { Light, Heavy }

public sealed class Gun : ContentAsset
{
    /// <summary>
    /// The default passes Validate, so a gun that leaves Range out is valid.
    /// </summary>
    public float Range = 10f;
    public int Magazine;
    public Calibre Calibre;
    public Rgba Colour = Rgba.White;
    public Vector3 Muzzle;
    /// <summary>
    /// The underscore is part of the name content must use; "cooldown" alone is an unknown field
    /// that only earns a suggestion.
    /// </summary>
    public float _cooldown;
    /// <summary>
    /// Written in JSON as the other gun's name and resolved to the object itself. It stays null
    /// when left out.
    /// </summary>
    public Gun? Upgrade;

    /// <summary>
    /// Check reports the message when its condition is false, so both 0 and negative ranges are
    /// refused.
    /// </summary>
    public override void Validate(ContentReport report) => report.Check(Range > 0, nameof(Range), "must be positive");
}

/// <summary>
/// Not an asset: it has no kind or name and is written inline inside a squad. Problems in it are
/// therefore reported by path, as in "Loadouts[0].Primary".
/// </summary>
public sealed class Loadout { public Gun? Primary; public List<Gun> Spares = new(); public int Count = 1; }

public sealed class Squad : ContentAsset
{
    public List<Loadout> Loadouts = new();
    public Gun[] Armoury = Array.Empty<Gun>();
    public Dictionary<string, Gun> ByName = new();
}

public class ContentLoaderTests
{
    /// <summary>
    /// A new loader for each call, so a check added by one test cannot reach another.
    /// </summary>
    private static ContentLoader Loader() => new ContentLoader().AddKind<Gun>("gun").AddKind<Squad>("squad");

    private static ContentResult Load(params (string File, string Json)[] files) => Loader().Load(files);

    [Fact]
    public void Reads_fields_comments_and_references_across_files()
    {
        // Both files also contain trailing commas, which the loader has to accept along with the
        // comment.
        var result = Load(
            ("squads.json", """
                // squads come first on purpose: references resolve after every file is read
                {
                  "kind": "squad", "name": "Section",
                  "Loadouts": [ { "Primary": "Rifle", "Spares": ["Pistol", "Rifle"], "Count": 3 } ],
                  "Armoury": ["Pistol"],
                  "ByName": { "main": "Rifle" },
                }
                """),
            ("guns.json", """
                [
                  { "kind": "gun", "name": "Rifle", "Range": 40, "Magazine": 5, "Calibre": "Heavy",
                    "Colour": "#336699", "Muzzle": [0, 1.5, 0.8], "_cooldown": 1.25, "Upgrade": "Pistol" },
                  { "kind": "gun", "name": "Pistol", "Range": 12.5, "Calibre": 0, "Colour": [1, 0.5, 0] },
                ]
                """));
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        var db = result.Database;
        var rifle = db.Get<Gun>("Rifle")!;
        var pistol = db.Get<Gun>("Pistol")!;
        Assert.Equal(40f, rifle.Range);
        Assert.Equal(Calibre.Heavy, rifle.Calibre);
        Assert.Equal(new Vector3(0, 1.5f, 0.8f), rifle.Muzzle);
        Assert.Equal(1.25f, rifle._cooldown);
        Assert.Equal("#336699", rifle.Colour.ToHex());
        // Same instead of Equal, here and below: a reference must lead to the very object in the
        // database, not to a copy with equal values.
        Assert.Same(pistol, rifle.Upgrade);
        Assert.Equal("guns.json", rifle.SourceFile);
        var squad = db.Get<Squad>("Section")!;
        Assert.Same(rifle, squad.Loadouts[0].Primary);
        Assert.Equal(new[] { pistol, rifle }, squad.Loadouts[0].Spares);
        Assert.Equal(3, squad.Loadouts[0].Count);
        Assert.Same(pistol, squad.Armoury[0]);
        Assert.Same(rifle, squad.ByName["main"]);
        // Assets are listed in the order they were read.
        Assert.Equal(new[] { "Rifle", "Pistol" }, db.All<Gun>().Select(g => g.Name));
    }

    /// <summary>
    /// The limits are picked to fall just outside: 2147483648 is one more than an int can hold, and
    /// 1e39 is beyond the largest float, about 3.4e38. Numbers are quoted as they were written, so
    /// 1e30 is not spelled out. A suggestion appears only for a near miss: "gunn" gets one, while
    /// "cannon" gets the list of known kinds. Field names are case-sensitive, so "range" is
    /// unknown.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "cannon", "name": "Big" }""", "bad.json: Big: field \"kind\": unknown kind \"cannon\" (known: gun, squad, template)")]
    [InlineData("""{ "kind": "gunn", "name": "Big" }""", "bad.json: Big: field \"kind\": unknown kind \"gunn\" (did you mean \"gun\"?)")]
    [InlineData("""{ "kind": "gun", "name": "G", "Upgrade": "Nothing" }""", "bad.json: G: field \"Upgrade\": unknown reference \"Nothing\" (expected a Gun)")]
    [InlineData("""{ "kind": "gun", "name": "G", "Upgrade": "Pistl" }""", "bad.json: G: field \"Upgrade\": unknown reference \"Pistl\" (expected a Gun; did you mean \"Pistol\"?)")]
    [InlineData("""{ "kind": "gun", "name": "G", "Magazine": "five" }""", "bad.json: G: field \"Magazine\": wrong type: expected a whole number, found \"five\"")]
    [InlineData("""{ "kind": "gun", "name": "G", "Magazine": 2.5 }""", "bad.json: G: field \"Magazine\": wrong type: expected a whole number, found 2.5")]
    [InlineData("""{ "kind": "gun", "name": "G", "Magazine": 2147483648 }""", "bad.json: G: field \"Magazine\": 2147483648 is out of range for a whole number field (-2147483648 to 2147483647)")]
    [InlineData("""{ "kind": "gun", "name": "G", "Magazine": 1e30 }""", "bad.json: G: field \"Magazine\": 1e30 is out of range for a whole number field (-2147483648 to 2147483647)")]
    [InlineData("""{ "kind": "gun", "name": "G", "Range": 1e39 }""", "bad.json: G: field \"Range\": 1e39 is out of range for a number field")]
    [InlineData("""{ "kind": "gun", "name": "G", "Muzzle": [0, 1e39, 0] }""", "bad.json: G: field \"Muzzle\": a coordinate is out of range")]
    [InlineData("""{ "kind": "gun", "name": "G", "Calibre": "Huge" }""", "bad.json: G: field \"Calibre\": expected one of Light, Heavy, found \"Huge\"")]
    [InlineData("""{ "kind": "gun", "name": "G", "Colour": "red" }""", "bad.json: G: field \"Colour\": expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"red\"")]
    [InlineData("""{ "kind": "gun", "name": "G", "Rnage": 3 }""", "bad.json: G: unknown field \"Rnage\" (did you mean \"Range\"?)")]
    [InlineData("""{ "kind": "gun", "name": "G", "range": 3 }""", "bad.json: G: unknown field \"range\" (did you mean \"Range\"?)")]
    [InlineData("""{ "kind": "gun", "name": "G", "cooldown": 3 }""", "bad.json: G: unknown field \"cooldown\" (did you mean \"_cooldown\"?)")]
    [InlineData("""{ "kind": "gun", "name": "G", "Weight": 3 }""", "bad.json: G: unknown field \"Weight\"")]
    [InlineData("""{ "kind": "gun", "name": "G", "Range": -1 }""", "bad.json: G: field \"Range\": must be positive")]
    [InlineData("""{ "kind": "squad", "name": "S", "Loadouts": [ { "Primary": "Nope" } ] }""", "bad.json: S: field \"Loadouts[0].Primary\": unknown reference \"Nope\" (expected a Gun)")]
    [InlineData("""{ "kind": "squad", "name": "S", "Loadouts": [ { "primary": "Rifle" } ] }""", "bad.json: S: field \"Loadouts[0].primary\": unknown field \"primary\" (did you mean \"Primary\"?)")]
    [InlineData("""{ "kind": "gun" }""", "bad.json: every asset needs a \"name\" string")]
    public void Each_kind_of_bad_content_gives_one_clear_message(string json, string expected)
    {
        // The valid second file gives "Pistl" a name to resemble. No Rifle is loaded, so the row
        // with the misspelt "primary" also shows that the value of an unknown field is not looked
        // up.
        var result = Load(("bad.json", json), ("pistol.json", """{ "kind": "gun", "name": "Pistol" }"""));
        // Comparing the whole list proves that one mistake gives one message, with no follow-ups.
        Assert.Equal(new[] { expected }, result.Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void Malformed_json_and_duplicates_are_reported_without_stopping_the_rest()
    {
        var result = Load(
            ("broken.json", """{ "kind": "gun", "name": "A", "Range": }"""),
            ("one.json", """{ "kind": "gun", "name": "B" }"""),
            ("two.json", """{ "kind": "gun", "name": "B", "Range": 3 }"""));
        // One problem for the broken file and one for the duplicate; the first B between them
        // loads normally.
        Assert.Equal(2, result.Problems.Count);
        // Only the start is compared, leaving the rest of the parser's message open.
        Assert.StartsWith("broken.json: malformed JSON at line 1", result.Problems[0].ToString());
        Assert.Equal("two.json: B: field \"name\": duplicate name: another gun is already called \"B\"", result.Problems[1].ToString());
        Assert.Equal(10f, result.Database.Get<Gun>("B")!.Range); // the first one stays
    }

    [Fact]
    public void Whole_database_checks_run_after_loading()
    {
        // The one gun loaded below leaves Calibre at its default, Light, so this check has to
        // fail.
        var loader = Loader().AddCheck((db, report) =>
            report.Check(db.All<Gun>().Any(g => g.Calibre == Calibre.Heavy), "Calibre", "at least one heavy gun is needed"));
        var result = loader.Load(new[] { ("g.json", """{ "kind": "gun", "name": "P" }""") });
        // The text starts with a colon because a check on the whole database belongs to no file or
        // asset.
        Assert.Equal(": field \"Calibre\": at least one heavy gun is needed", result.Problems.Single().ToString());
    }

    [Fact]
    public void Missing_folder_is_a_problem_not_a_crash()
    {
        var result = Loader().LoadDirectory(Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid()));
        Assert.False(result.Ok);
        Assert.Contains("content folder not found", result.Problems[0].Message);
    }

    [Fact]
    public void Invalid_utf8_is_refused_not_replaced()
    {
        // In UTF-8, 0xC3 must be followed by a byte from 0x80 to 0xBF, and 0x28 is not one.
        // Decoding with replacement characters would leave well-formed JSON, so only a strict
        // decoder notices the damage.
        var dir = TempContent(("guns/bad.json", new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' }));
        var result = Loader().LoadDirectory(dir);
        var p = Assert.Single(result.Problems);
        // The path in a message starts with the content folder's own name and uses forward
        // slashes.
        Assert.Equal($"{Path.GetFileName(dir)}/guns/bad.json: not valid UTF-8 text", p.ToString());
    }

    [Fact]
    public void The_kept_list_of_a_kind_follows_assets_added_after_it_was_asked_for()
    {
        var db = new ContentDatabase();
        db.AddAsset(new Gun { Name = "Rifle" });
        db.AddAsset(new Squad { Name = "S" });
        // Asking here, before the Mortar is added, is what makes the later check meaningful: the
        // list is already kept by then.
        Assert.Equal(new[] { "Rifle" }, db.AllOf<Gun>().Select(g => g.Name));
        Assert.Same(db.AllOf<Gun>(), db.AllOf<Gun>()); // kept, not listed again

        db.AddAsset(new Gun { Name = "Mortar" });
        Assert.Equal(new[] { "Rifle", "Mortar" }, db.AllOf<Gun>().Select(g => g.Name));
        // Asking for the base type gives guns and squads together, the same as the list that is
        // not kept.
        Assert.Equal(db.All<ContentAsset>(), db.AllOf<ContentAsset>());
    }

    [Fact]
    public void Packs_replace_by_kind_and_name_add_new_assets_and_name_their_own_files()
    {
        // Three folders define a Rifle with ranges 40, 80 and 120, so the final value tells which
        // one won.
        var baseDir = TempContent(("guns.json", Text("""[ { "kind": "gun", "name": "Rifle", "Range": 40, "Magazine": 5 }, { "kind": "squad", "name": "S", "Armoury": ["Rifle"] } ]""")));
        var longRange = TempContent(("more.json", Text("""[ { "kind": "gun", "name": "Rifle", "Range": 80 }, { "kind": "gun", "name": "Mortar", "Range": 300 } ]""")));
        var longer = TempContent(("rifle.json", Text("""{ "kind": "gun", "name": "Rifle", "Range": 120 }""")));
        var result = Loader().LoadDirectories(new[] { baseDir, longRange, longer });
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        var rifle = result.Database.Get<Gun>("Rifle")!;
        Assert.Equal(120f, rifle.Range); // the packs apply in order
        Assert.Equal(0, rifle.Magazine); // a replacement is whole: what it does not write is the default
        Assert.Equal($"{Path.GetFileName(longer)}/rifle.json", rifle.SourceFile);
        Assert.Same(rifle, result.Database.Get<Squad>("S")!.Armoury[0]); // base references reach the replacement
        // The replaced Rifle keeps its place ahead of the Mortar, which a pack added.
        Assert.Equal(new[] { "Rifle", "Mortar" }, result.Database.All<Gun>().Select(g => g.Name));

        // The base folder is valid, so the single problem must name the pack's file.
        var broken = TempContent(("broken.json", Text("""{ "kind": "gun", "name": "Rifle", "Rnage": 3 }""")));
        var bad = Loader().LoadDirectories(new[] { baseDir, broken });
        Assert.Equal($"{Path.GetFileName(broken)}/broken.json: Rifle: unknown field \"Rnage\" (did you mean \"Range\"?)", Assert.Single(bad.Problems).ToString());
        // The message for a missing pack differs from the one for a missing base folder.
        var missing = Loader().LoadDirectories(new[] { baseDir, Path.Combine(Path.GetTempPath(), "no-such-pack-" + Guid.NewGuid()) });
        Assert.Contains("content pack folder not found", Assert.Single(missing.Problems).Message);
    }

    private static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Writes the files under a new folder with a unique name and returns its path. It takes bytes,
    /// not text, so that a test can store invalid UTF-8. At least one file is needed for the folder
    /// to exist.
    /// </summary>
    private static string TempContent(params (string File, byte[] Bytes)[] files)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trenchline-content-" + Guid.NewGuid().ToString("N"));
        foreach (var (file, bytes) in files)
        {
            var path = Path.Combine(dir, file);
            // Creates the root and any subfolder such as "guns"; WriteAllBytes does not create
            // folders and would throw without this.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        return dir;
    }
}
