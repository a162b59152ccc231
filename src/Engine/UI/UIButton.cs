namespace Trenchline.Engine.UI;

/// <summary>
/// A button: a panel with normal, hover, pressed and disabled looks. A click needs the press and the release
/// on the same button; a press dragged away and released elsewhere does nothing.
/// </summary>
public class UIButton : UIPanel
{
    public Rgba NormalColour = new(0.23f, 0.25f, 0.19f, 0.95f);
    public Rgba HoverColour = new(0.32f, 0.35f, 0.26f, 0.98f);
    public Rgba PressedColour = new(0.16f, 0.17f, 0.13f, 1f);
    public Rgba DisabledColour = new(0.2f, 0.2f, 0.2f, 0.7f);
    public bool Interactable = true;

    public readonly Callbacks OnClick = new();
    public readonly Callbacks<UIPointer> OnPointerDown = new();
    public readonly Callbacks<UIPointer> OnPointerUp = new();

    public bool IsPressed { get; private set; }

    public UIButton() => BorderColour = new Rgba(0.55f, 0.52f, 0.38f, 0.9f);

    public ButtonState State => !Interactable ? ButtonState.Disabled : IsPressed && IsHovered ? ButtonState.Pressed : IsHovered ? ButtonState.Hover : ButtonState.Normal;

    protected override Rgba CurrentColour => State switch
    {
        ButtonState.Disabled => DisabledColour,
        ButtonState.Pressed => PressedColour,
        ButtonState.Hover => HoverColour,
        _ => NormalColour,
    };

    protected internal override float ChildAlpha => Interactable ? 1f : 0.45f;

    public override bool TakesPress => true;

    protected internal override void HandlePointerDown(UIPointer p)
    {
        if (!Interactable) return;
        IsPressed = true;
        OnPointerDown.Invoke(p);
    }

    protected internal override void HandlePointerUp(UIPointer p, bool inside)
    {
        bool was = IsPressed;
        IsPressed = false;
        if (!was || !Interactable) return;
        OnPointerUp.Invoke(p);
        if (inside) Click();
    }

    protected internal override void HandlePressCancelled() => IsPressed = false;

    /// <summary>What a click does; the base raises <see cref="OnClick"/>.</summary>
    protected virtual void Click() => OnClick.Invoke();

    /// <summary>Clicks as if pressed and released (keyboard shortcuts, tests).</summary>
    public void PerformClick() { if (Interactable) Click(); }

    protected override void OnDisable() => IsPressed = false;
}

public enum ButtonState { Normal, Hover, Pressed, Disabled }
