using System.Collections;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The menu's after-battle sequence: the reporters below it, one after the other in hierarchy order, and
/// then a save. The progress is also saved as the menu starts, before any report, so closing the game on
/// a report loses nothing of the battle (the reports show again at the next start).
/// </summary>
public sealed class UIPopupsStateMachine : Component
{
    [NotCopied] public readonly Callbacks OnFinished = new();
    [NotCopied] private Routine? _sequence;

    public bool IsRunning => _sequence is { IsRunning: true };
    public bool IsFinished { get; private set; }

    private DataManager? Data => World.Context is { } c ? DataManager.Instance(c) : null;

    // created before the mission menu, so the mission report reads the chosen slot before the menu resets it
    protected override void OnStart()
    {
        Data?.Save();
        _sequence = StartRoutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        var data = Data;
        if (data is null) yield break;
        // a reset record with a backup on offer has nothing to report: the answer comes first
        while (data.IsAwaitingRestoreAnswer) yield return null;
        var reporters = SceneObject.GetComponentsInChildren<IStatsReporter>(includeInactive: true);
        foreach (var reporter in reporters)
            yield return reporter.ReportStats(data.Statistics, data.ReportedStatistics, data.CurrentGameStatistics);
        data.Save();
        IsFinished = true;
        OnFinished.Invoke();
    }
}
