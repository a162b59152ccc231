namespace Trenchline.Engine;

/// <summary>Requests from game code to the program that hosts it (quit, change scene by name).</summary>
public sealed class AppControl
{
    /// <summary>The controls the program start installed in the context; fails when there are none.</summary>
    public static AppControl Instance(GameContext context) => context.Services.Get<AppControl>();

    public bool QuitRequested { get; private set; }
    public string? SceneRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public void RequestScene(string name) => SceneRequested = name;

    /// <summary>The host takes the scene request once.</summary>
    public string? TakeSceneRequest()
    {
        var s = SceneRequested;
        SceneRequested = null;
        return s;
    }
}
