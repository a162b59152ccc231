/*
 * Loads the real content with a pack folder on top and checks what the pack changes, or which
 * message a faulty pack causes. One test uses the example pack beside the content folder, the
 * other writes a pack of its own to the temporary folder and deletes it afterwards.
 */
using FenwoldDevelopment.TopDownGame;

namespace Trenchline.Game.Tests.Battle;

public class ContentPackTests
{
    /// <summary>
    /// The packs folder is a sibling of the content folder. This relies on ContentFolder() having
    /// no trailing separator, since GetDirectoryName would then only strip that.
    /// </summary>
    private static string Pack(string name) => Path.Combine(Path.GetDirectoryName(TestContent.ContentFolder())!, "packs", name);

    [Fact]
    public void The_example_pack_lengthens_a_rifle_and_adds_a_mission_without_a_rebuild()
    {
        var result = GameContent.Load(TestContent.ContentFolder(), new[] { Pack("long-range") });
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        Assert.Equal(60f, result.Database.Get<WeaponDefinition>("M1 Garand")!.MaxRange);
        var (context, _) = TestContent.Context(result.Database);
        var catalogue = TopDownEncyclopedia.Instance(context);
        Assert.NotNull(catalogue.GetMission("Cut off"));
        // a role that starts with the rifle gets the pack's rifle, not a stale copy
        Assert.Same(result.Database.Get<WeaponDefinition>("M1 Garand"), catalogue.Weapons.Single(w => w.Name == "M1 Garand"));
    }

    [Fact]
    public void A_bad_pack_file_is_named_in_the_message()
    {
        // The random suffix keeps runs at the same time out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "trenchline-pack-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "roles"));
        File.WriteAllText(Path.Combine(dir, "roles", "rifleman.json"), """{ "kind": "soldierRole", "name": "Rifleman", "cots": 3 }""");
        try
        {
            var result = GameContent.Load(TestContent.ContentFolder(), new[] { dir });
            // Messages about a pack start with its folder's name, so the expected text is built
            // from dir.
            Assert.Contains(result.Problems, p => p.ToString().StartsWith($"{Path.GetFileName(dir)}/roles/rifleman.json: Rifleman: unknown field \"cots\" (did you mean \"cost\"?)"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
