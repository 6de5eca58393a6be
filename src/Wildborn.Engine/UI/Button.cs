namespace Wildborn.Engine;

/// <summary>A control that fires <see cref="onClick"/> when a press that began on it is released over it.</summary>
/// <remarks>
/// The button takes the pointer through the graphic of its element (an <see cref="UIImage"/> with
/// <see cref="UIGraphic.RaycastTarget"/>, usually on the same object). A button that is not interactable, or lies in a
/// panel group that is not, looks disabled and fires nothing, but still keeps the pointer from what lies below.
/// </remarks>
public sealed class Button : Component, IPointerHandler
{
    private bool _hovered;
    private bool _held;

    /// <summary>Set while a key shortcut holds the button down, so it shows pressed as under a finger.</summary>
    internal bool KeyHeld;

    /// <summary>Fires on a click.</summary>
    public event Action? onClick;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the button reacts now: interactable, enabled and in interactable groups.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && PanelGroup.EffectiveInteractable(GameObject);

    public ButtonState State
    {
        get
        {
            if (!IsInteractable)
                return ButtonState.Disabled;
            if ((_held && _hovered) || KeyHeld)
                return ButtonState.Pressed;
            return _hovered ? ButtonState.Hover : ButtonState.Normal;
        }
    }

    /// <summary>Fires <see cref="onClick"/> as a click would, if the button reacts now: for keys and pads that press it.</summary>
    public void Press()
    {
        if (IsInteractable)
            onClick?.Invoke();
    }

    void IPointerHandler.OnPointerEnter(PointerEvent e) => _hovered = true;

    void IPointerHandler.OnPointerExit(PointerEvent e) => _hovered = false;

    void IPointerHandler.OnPointerDown(PointerEvent e) => _held = true;

    void IPointerHandler.OnPointerUp(PointerEvent e) => _held = false;

    void IPointerHandler.OnPointerClick(PointerEvent e) => Press();

    protected override void OnDisable()
    {
        _hovered = false;
        _held = false;
        KeyHeld = false;
    }
}
