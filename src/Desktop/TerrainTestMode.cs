/*
 * Registers the ground test field on each call and asks to start with it only when --terrain-test
 * is given.
 */
using Trenchline.Desktop.Harness;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>--terrain-test: the ground test field (terrain, colliders, bodies, paths); --physics-view opens it with F4's view on.</summary>
public sealed class TerrainTestMode : IDesktopMode
{
    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--terrain-test", FlagValue.None, "open the terrain test field (F4 toggles the physics view)"),
        new FlagSpec("--physics-view", FlagValue.None, "with --terrain-test: start with the physics view shown"),
    };

    public bool IsSelected(CommandLine flags) => flags.Has("--terrain-test");

    /// <summary>
    /// The physics view is fixed when the scene is constructed, so --physics-view alone changes the
    /// registered scene but doesn't open it.
    /// </summary>
    public void RegisterScenes(SceneHost host, DesktopRun run) =>
        host.Register(new TerrainTestScene(showPhysics: run.Flags.Has("--physics-view")));

    public string? StartScene(DesktopRun run) => run.Flags.Has("--terrain-test") ? TerrainTestScene.SceneName : null;
}
