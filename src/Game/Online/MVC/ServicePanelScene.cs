/*
 * Builds the service test screen: a canvas, the panel's view, the controller that drives it with
 * the game's online settings, and the key control for leaving.
 */
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.OnlineHighscores.MVC;

/// <summary>The developer screen with one button per score-service operation; Escape returns to the title screen.</summary>
public sealed class ServicePanelScene : IScene
{
    public const string SceneName = "service-panel";

    public string Name => SceneName;

    public RestApiController? Controller { get; private set; }

    /// <summary>
    /// Being an iterator, it does nothing until enumerated: the missing-context exception comes at
    /// the first step, and Controller stays null until then.
    /// </summary>
    public IEnumerable<float> Build(World world)
    {
        var context = world.Context ?? throw new InvalidOperationException("the service panel needs the game's context");
        var canvas = UICanvas.CreateScreen(world, "Service panel");
        var view = RestApiView.Create(canvas);
        Controller = RestApiController.Create(view, OnlineServices.Instance(context).Settings);
        world.CreateObject("Controls").AddComponent<SceneOnKey>();
        yield return 1f;
    }
}
