namespace Trenchline.Engine;

/// <summary>Requests from game code to the program that hosts it (quit, change scene by name).</summary>
public sealed class AppControl
{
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
