/*
 * Keeps an on/off state in step with a check mark and an optional group. Clicks and both ways of
 * setting the state end in Set, which may refuse, and otherwise stores the state, updates the
 * mark, has the group turn the others off and then raises OnValueChanged.
 */
namespace Trenchline.Engine.UI;

/// <summary>A toggle: a button that stays on or off. In a <see cref="UIToggleGroup"/> one toggle is on at a time.</summary>
public class UIToggle : UIButton
{
    private bool _isOn;
    private UIToggleGroup? _group;

    public Rgba OnColour = new(0.52f, 0.46f, 0.2f, 0.98f);
    /// <summary>Shown only while on (a check mark, a highlight).</summary>
    public UIElement? Checkmark;

    public readonly Callbacks<bool> OnValueChanged = new();

    public UIToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            // Joining while on turns the group's other toggles off.
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    private void Set(bool on, bool notify)
    {
        // Refreshing the mark here lets a Checkmark assigned later catch up.
        if (_isOn == on) { UpdateCheckmark(); return; }
        if (!on && _group is { AllowSwitchOff: false } g && g.IsOnlyOn(this)) return;
        // Stored before NotifyOn, because the others may only go off once IsOnlyOn sees this one
        // on.
        _isOn = on;
        UpdateCheckmark();
        // The others raise their own OnValueChanged even when notify is false here.
        if (on) _group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(on);
    }

    private void UpdateCheckmark()
    {
        if (Checkmark is { IsDestroyed: false } c && c.SceneObject.ActiveSelf != _isOn) c.SceneObject.SetActive(_isOn);
    }

    protected override Rgba CurrentColour => Interactable && _isOn && State != ButtonState.Pressed ? (IsHovered ? Rgba.Lerp(OnColour, Rgba.White, 0.12f) : OnColour) : base.CurrentColour;

    protected override void Click()
    {
        // Returns before base.Click, so clicking the lit toggle does nothing.
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
        base.Click();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Register ignores duplicates, so enabling again is harmless.
        _group?.Register(this);
        UpdateCheckmark();
    }

    protected override void OnDestroy() => _group?.Unregister(this);
}
