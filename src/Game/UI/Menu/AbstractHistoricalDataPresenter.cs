using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// A menu element that shows the saved progress: it shows the record when it starts and again whenever
/// another record replaces it (a restored backup, a cloud copy), and stops listening when destroyed.
/// </summary>
public abstract class AbstractHistoricalDataPresenter : Component
{
    [NotCopied] private DataManager? _data;
    [NotCopied] private Action<GameData>? _handler;

    /// <summary>The progress shown (known once started).</summary>
    protected DataManager? Data => _data;

    protected override void OnStart()
    {
        if (World.Context is not { } context) return;
        _data = DataManager.Instance(context);
        Display(_data.DataReadOnly);
        _handler = Display;
        _data.OnGameDataLoaded.Add(_handler);
    }

    protected override void OnDestroy()
    {
        if (_handler is not null) _data?.OnGameDataLoaded.Remove(_handler);
        _handler = null;
    }

    public virtual void Display(GameData data) => Display(data.Statistics);

    public virtual void Display(Statistics stats) { }
}
