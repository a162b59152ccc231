using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>--graveyard: opens the graveyard of the saved progress's fallen (the title's "Graveyard" button goes there too).</summary>
public sealed class GraveyardMode : IDesktopMode
{
    public IEnumerable<FlagSpec> Flags => new[] { new FlagSpec("--graveyard", FlagValue.None, "open the graveyard of the data folder's fallen soldiers") };

    public void RegisterScenes(SceneHost host, DesktopRun run) => host.Register(new GraveyardScene());

    public string? StartScene(DesktopRun run) => run.Flags.Has("--graveyard") ? GraveyardScene.SceneName : null;

    public bool IsSelected(CommandLine flags) => flags.Has("--graveyard");
}
