/*
 * Runs the same use twice, first in a world without the shared instances, where it must throw and
 * name what is missing, then in one from SmallWorld.Create, where it must return something and log
 * no warning.
 */
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;

namespace Trenchline.Game.Tests.Units;

/// <summary>Units reach the battle's shared instances only when the scene (or the test's world) installed them.</summary>
public class SharedInstanceTests
{
    public static TheoryData<string, Func<World, object?>> Uses() => new()
    {
        { "FloatingTextManager", w => w.CreateObject("Sheet").AddComponent<UICharacterFloatingText>().HandleGainXp(3) },
        { "DecalManager", w => w.CreateObject("Shell hole").AddComponent<DecalCreator>().CreateDecal() },
        { "TemplateLibrary", w => Trenchline.Engine.Content.TemplateLibrary.Instance(w).Get("bullet.tracer") },
        { "PhysicsWorld", w => SmallWorld.Soldier(w, "Private", System.Numerics.Vector3.Zero) },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_fails_naming_the_missing_instance_until_the_world_installs_it(string missing, Func<World, object?> use)
    {
        // Layers are still given, since the soldier case looks up its layer by name, so the
        // missing instance is what makes the use fail. The world's name is part of the expected
        // message.
        var bare = new World(new WorldOptions { Name = "bare", Layers = GameContent.CreateLayers(), Log = Log.InMemory().Log, RethrowExceptions = true });
        var e = Assert.Throws<InvalidOperationException>(() => use(bare));
        Assert.Contains($"no {missing} is installed in world \"bare\"", e.Message);

        var (world, log) = SmallWorld.Create();
        Assert.NotNull(use(world));
        Assert.Empty(log.Warnings);
    }
}
