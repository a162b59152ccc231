using System.Collections;
using Trenchline.Engine;

namespace FenwoldTools.UI;

/// <summary>
/// Loads another scene while this one stays on screen: raises <see cref="OnStartLoading"/>, asks the program for
/// the scene, and while the host builds it step by step raises <see cref="OnLoadPercentUpdate"/> with "N%"
/// whenever the whole percentage changes, so the scene can show its own progress (the window then leaves out its
/// plain loading bar). Without <see cref="DoLoadAsync"/>, or without a host that reports progress (headless runs),
/// the scene is only asked for.
/// </summary>
public sealed class LoadSceneScript : Component
{
    [NotCopied] public readonly Callbacks OnStartLoading = new();
    [NotCopied] public readonly Callbacks<string> OnLoadPercentUpdate = new();

    /// <summary>The scene <see cref="LoadScene()"/> loads.</summary>
    public string scene = "";
    public bool DoLoadAsync = true;

    [NotCopied] private Routine? _progress;
    [NotCopied] private string? _lastText;

    public bool IsLoading => _progress is { IsRunning: true };
    /// <summary>How far the scene is built, 0 to 1, as of the last update.</summary>
    public float Progress { get; private set; }
    public string? LastPercentText => _lastText;

    public void LoadScene() => LoadScene(scene);

    public void LoadScene(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName) || World.Context is not { } context) return;
        // a second press while the scene builds changes nothing
        if (IsLoading) return;
        OnStartLoading.Invoke();
        if (!context.Services.TryGet<AppControl>(out var app))
        {
            Log.Warning("no program to load the scene " + sceneName);
            return;
        }
        app.RequestScene(sceneName);
        _lastText = null;
        Progress = 0f;
        if (DoLoadAsync && context.Services.TryGet<SceneHost>(out var host) && SceneObject.ActiveInHierarchy)
            _progress = StartRoutine(FollowLoad(host, sceneName));
    }

    public void Quit()
    {
        if (World.Context is { } context && context.Services.TryGet<AppControl>(out var app)) app.RequestQuit();
    }

    /// <summary>The percentage shown for a progress of 0 to 1: rounded, halves to even.</summary>
    public static string PercentText(float progress) => (int)Math.Round(Math.Clamp(progress, 0f, 1f) * 100f, MidpointRounding.ToEven) + "%";

    private IEnumerator FollowLoad(SceneHost host, string sceneName)
    {
        // the host takes the request after this frame's step
        SceneLoad? load = null;
        for (int wait = 0; wait < 3 && load is null; wait++)
        {
            if (host.Loading is { } pending && pending.SceneName == sceneName) load = pending;
            else yield return null;
        }
        if (load is null) yield break;
        load.ShownByScene = true;
        while (!load.IsDone && ReferenceEquals(host.Loading, load))
        {
            Report(load.Progress);
            yield return null;
        }
        if (load.IsDone) Report(1f);
    }

    private void Report(float progress)
    {
        Progress = Math.Clamp(progress, 0f, 1f);
        var text = PercentText(progress);
        if (text == _lastText) return;
        _lastText = text;
        OnLoadPercentUpdate.Invoke(text);
    }
}
