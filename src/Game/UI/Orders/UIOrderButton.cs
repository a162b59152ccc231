using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Engine.UI;

/// <summary>
/// One order of the order bar: its button, its cool-down and what it needs on the team. An order with a drag
/// component is given by dropping its icon over the battlefield; the others by a click. The radial fill shows
/// the cool-down left (1 just used, 0 ready).
/// </summary>
public sealed class UIOrderButton : Component
{
    public UIButton? _button;
    public UIImage? _cooldownImage;
    public float _cooldown = 30f;
    public bool needOfficer;
    public bool needSignaller;

    [NotCopied] private UIDragRay? _draggable;
    [NotCopied] private float _cooldownTimeLeft;
    [NotCopied] private float _shownFill = -1f;

    /// <summary>The order's handler: true when the order was given.</summary>
    [NotCopied] public Func<bool>? OnGiveOrder;

    /// <summary>Raised for every tap or drop that gave no order (on cool-down, a click on a dragged order, a miss).</summary>
    [NotCopied] public readonly Callbacks OnRefused = new();

    /// <summary>Raised when the order was given.</summary>
    [NotCopied] public readonly Callbacks OnGiven = new();

    public float Cooldown
    {
        get => _cooldown;
        set => _cooldown = value;
    }

    public float CooldownTimeLeft => _cooldownTimeLeft;

    /// <summary>Ready to be given: the cool-down is over (and the team has whom the order needs).</summary>
    public bool Interactable => _cooldownTimeLeft <= 0f;

    public UIDragRay? Draggable => _draggable;

    public bool IsDragged => _draggable != null && _draggable.IsDragging;

    /// <summary>Every order starts the battle on full cool-down; the drag component is found once.</summary>
    public void Setup()
    {
        _cooldownTimeLeft = _cooldown;
        _draggable = _button?.SceneObject.GetComponentInChildren<UIDragRay>(true);
        ApplyInteractable();
    }

    /// <summary>A new cool-down length that also restarts what is left from it, so the fill starts full.</summary>
    public void SetCooldownAndRestart(float cooldown)
    {
        _cooldown = cooldown;
        _cooldownTimeLeft = cooldown;
        _shownFill = -1f;
    }

    public void UpdateCooldown(float time, bool hasOfficer, bool hasSignaller)
    {
        _cooldownTimeLeft = MathF.Max(0f, _cooldownTimeLeft - time);
        float fill = _cooldown > 0f ? _cooldownTimeLeft / _cooldown : 0f;
        if (_cooldownImage != null && fill != _shownFill) { _cooldownImage.FillAmount = fill; _shownFill = fill; }
        // held full while the team lacks whom the order needs
        if ((needOfficer && !hasOfficer) || (needSignaller && !hasSignaller)) _cooldownTimeLeft = _cooldown;
        ApplyInteractable();
    }

    private void ApplyInteractable()
    {
        bool ready = Interactable;
        if (_button != null) _button.Interactable = ready;
        if (_draggable != null) _draggable.Interactable = ready;
    }

    /// <summary>
    /// The button's press or the drop of its icon. Attempted only while ready and, for a dragged order, when
    /// the drop is not over another interface element; a given order restarts the cool-down, a failed one
    /// leaves it ready.
    /// </summary>
    public bool GiveOrder(bool droppedOverInterface = false)
    {
        if (!Interactable || (_draggable != null && droppedOverInterface) || OnGiveOrder is null)
        {
            OnRefused.Invoke();
            return false;
        }
        if (!OnGiveOrder())
        {
            OnRefused.Invoke();
            return false;
        }
        _cooldownTimeLeft = _cooldown;
        _shownFill = -1f;
        ApplyInteractable();
        OnGiven.Invoke();
        return true;
    }

    /// <summary>A tap or drop that could not be an order at all (a click on a dragged order, a press while on cool-down).</summary>
    public void Refuse() => OnRefused.Invoke();
}
