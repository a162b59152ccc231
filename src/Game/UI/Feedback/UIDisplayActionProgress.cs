using FenwoldTools.UI;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A meter over a soldier while he aims, reloads, heals or builds: shown when an action starts, hidden when it
/// ends or is broken off; while one runs the meter shows how far it is (aiming drains, the rest fill).
/// </summary>
public sealed class UIDisplayActionProgress : Component
{
    public ActionManager? _actionManager;
    public UIMeterBehaviour? _progressMeter;

    [NotCopied] private ActionBehaviour? _currentAction;
    [NotCopied] private bool _listening;

    public ActionBehaviour? CurrentAction => _currentAction;
    public float ActionRatioDone => Exists(_currentAction) ? _currentAction.RatioDone : 0f;

    protected override void OnCreate() => Listen();

    /// <summary>Subscribes to the unit's abilities once (the manager forwards every ability's notices).</summary>
    public void Listen()
    {
        if (_listening || _actionManager is null) return;
        _listening = true;
        _actionManager.OnStartAction.Add(HandleStart);
        _actionManager.OnAbortAction.Add(HandleEnd);
        _actionManager.OnFinishAction.Add(HandleEnd);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (!_listening || _actionManager is null) return;
        _actionManager.OnStartAction.Remove(HandleStart);
        _actionManager.OnAbortAction.Remove(HandleEnd);
        _actionManager.OnFinishAction.Remove(HandleEnd);
    }

    private void HandleStart(ActionBehaviour action)
    {
        _currentAction = action;
        SceneObject.SetActive(true);
        _progressMeter?.SetFillRatio(action.RatioDone);
    }

    private void HandleEnd(ActionBehaviour action)
    {
        if (_currentAction is not null && !ReferenceEquals(action, _currentAction)) return;
        _currentAction = null;
        SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (_currentAction is null) return;
        if (!Exists(_currentAction)) { HandleEnd(_currentAction); return; }
        _progressMeter?.SetFillRatio(_currentAction.RatioDone);
    }
}
