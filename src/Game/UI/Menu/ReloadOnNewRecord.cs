using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// Starts the menu again when another record replaces the player's while it is shown (a restored backup,
/// a cloud copy, a reset), so every list and report reads the new one.
/// </summary>
public sealed class ReloadOnNewRecord : Component
{
    [NotCopied] private Action<GameData>? _handler;
    [NotCopied] private DataManager? _data;

    protected override void OnStart()
    {
        if (World.Context is not { } context) return;
        _data = DataManager.Instance(context);
        _handler = _ => { if (context.Services.TryGet<AppControl>(out var app)) app.RequestScene(World.SceneName.Length > 0 ? World.SceneName : Scenes.TitleScene.SceneName); };
        _data.OnGameDataLoaded.Add(_handler);
    }

    protected override void OnDestroy()
    {
        if (_handler is not null) _data?.OnGameDataLoaded.Remove(_handler);
    }
}
