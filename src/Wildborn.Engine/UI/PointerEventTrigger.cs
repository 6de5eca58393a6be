namespace Wildborn.Engine;

/// <summary>The pointer-down and pointer-up entries of an element, for code that listens without a widget class of its own.</summary>
public sealed class PointerEventTrigger : Component, IPointerHandler
{
    private Action<PointerEvent>? _pointerDown;
    private Action<PointerEvent>? _pointerUp;

    /// <summary>Adds a callback for <paramref name="kind"/>.</summary>
    public void AddEntry(PointerEventKind kind, Action<PointerEvent> callback)
    {
        if (kind == PointerEventKind.PointerDown)
            _pointerDown += callback;
        else
            _pointerUp += callback;
    }

    /// <summary>Removes every callback.</summary>
    public void ClearEntries()
    {
        _pointerDown = null;
        _pointerUp = null;
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) => _pointerDown?.Invoke(e);

    void IPointerHandler.OnPointerUp(PointerEvent e) => _pointerUp?.Invoke(e);
}
