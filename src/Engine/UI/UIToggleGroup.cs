namespace Trenchline.Engine.UI;

/// <summary>Keeps one of its toggles on: turning one on turns the others off; with <see cref="AllowSwitchOff"/> all may be off.</summary>
public sealed class UIToggleGroup : Component
{
    [NotCopied] private readonly List<UIToggle> _toggles = new();

    public bool AllowSwitchOff;

    public IReadOnlyList<UIToggle> Toggles => _toggles;

    public UIToggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn && !t.IsDestroyed);

    internal void Register(UIToggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(UIToggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(UIToggle t) => t.IsOn && _toggles.All(x => ReferenceEquals(x, t) || !x.IsOn);

    internal void NotifyOn(UIToggle on)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, on) || !t.IsOn) continue;
            // a switch in a group that forbids none would be refused while it is the only one on; it is not the only one now
            t.IsOn = false;
        }
    }

    public void SetAllTogglesOff()
    {
        if (!AllowSwitchOff) return;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
    }
}
