/*
 * Opens each listed scene in the test process without a window, steps it and requires a quiet log
 * and no counted exceptions. The shipped and harness content load first, because the game context
 * and the demo scene are built on their databases. The host then creates a world from that context
 * and loads the scene by name, while the in-memory sink collects what is logged.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Desktop.Harness;
using Trenchline.Engine;

namespace Trenchline.Desktop.Tests;

/// <summary>Every scene the program can open, built and stepped headless on the shipped content.</summary>
public class EverySceneTests
{
    /// <summary>
    /// A name added here also needs its scene registered with the host in the test, which loads by
    /// name.
    /// </summary>
    public static TheoryData<string> Scenes() => new() { TitleScene.SceneName, BattleScene.SceneName, ShowcaseScene.SceneName, DemoScene.SceneName, TerrainTestScene.SceneName, GraveyardScene.SceneName };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_steps_120_frames_with_nothing_logged_above_information(string scene)
    {
        var root = RepoRoot();
        var content = GameContent.Load(Path.Combine(root, "content"));
        // Content problems stop the test here with their own text, before they could pass for a
        // fault of the scene.
        Assert.True(content.Ok, string.Join("\n", content.Problems));
        var harness = HarnessContent.CreateLoader().LoadDirectory(Path.Combine(root, "src", "Desktop", "Harness", "content"));
        Assert.True(harness.Ok, string.Join("\n", harness.Problems));
        var (log, sink) = Log.InMemory();
        var data = Path.Combine(Path.GetTempPath(), "trenchline-scenes-" + Guid.NewGuid().ToString("N"));
        var context = GameContent.InstallShared(new GameContext(log, content.Database, data, GameContent.CreateLayers()) { Seed = 5 }, contentOk: true);
        try
        {
            var host = new SceneHost(_ => context.CreateWorld());
            host.Register(new TitleScene());
            host.Register(new BattleScene());
            host.Register(new ShowcaseScene());
            host.Register(new DemoScene(harness.Database));
            host.Register(new TerrainTestScene(showPhysics: true));
            host.Register(new GraveyardScene());
            host.LoadNow(scene);
            var world = host.Current!;
            // Fixed steps instead of a real clock: 120 steps of 1/60 second make 2 seconds of game
            // time on any machine.
            for (int i = 0; i < 120; i++) world.Step(1f / 60f);
            Assert.Equal(scene, world.SceneName);
            Assert.True(world.ObjectCount > 0);
            var loud = sink.Entries.Where(e => e.Level > LogLevel.Information).Select(e => $"{e.Level}: {e.Text}").ToList();
            Assert.True(loud.Count == 0, string.Join("\n", loud));
            Assert.Equal(0, world.ExceptionCount);
            host.Shutdown();
        }
        finally
        {
            // The run may not have created the folder, and deleting a missing one would throw.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The root is read from the assembly's metadata, so the test does not depend on the working
    /// directory; First throws if the entry is absent.
    /// </summary>
    private static string RepoRoot() =>
        typeof(EverySceneTests).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;
}
