/*
 * Offers the score-service panel as a scene and, when --service-panel is given, names it as the
 * one to start with.
 */
using FenwoldDevelopment.OnlineHighscores.MVC;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>--service-panel: the developer screen that calls each score-service operation by hand.</summary>
public sealed class ServicePanelMode : IDesktopMode
{
    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--service-panel", FlagValue.None, "open the score-service test panel (a developer screen; the service at TRENCHLINE_WEB_SERVICE)"),
    };

    public bool IsSelected(CommandLine flags) => flags.Has("--service-panel");

    public void RegisterScenes(SceneHost host, DesktopRun run) => host.Register(new ServicePanelScene());

    /// <summary>
    /// Null leaves the choice of first scene to others; the scene is registered with or without the
    /// flag.
    /// </summary>
    public string? StartScene(DesktopRun run) => run.Flags.Has("--service-panel") ? ServicePanelScene.SceneName : null;
}
