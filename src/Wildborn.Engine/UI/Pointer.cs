using System.Numerics;

namespace Wildborn.Engine;

/// <summary>One pointer's event on an interface element.</summary>
public readonly struct PointerEvent
{
    public PointerEvent(int pointerId, Vector2 position, Vector2 pressPosition, Vector2 delta)
    {
        PointerId = pointerId;
        Position = position;
        PressPosition = pressPosition;
        Delta = delta;
    }

    /// <summary>0 for the mouse; touch sources number their fingers from 1.</summary>
    public int PointerId { get; }

    /// <summary>Where the pointer is, in window pixels, origin top left.</summary>
    public Vector2 Position { get; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; }

    /// <summary>Movement in window pixels since the last frame.</summary>
    public Vector2 Delta { get; }
}

/// <summary>A component that reacts to pointers on its element (or on elements below it in the hierarchy that have no handler of their own).</summary>
public interface IPointerHandler
{
    /// <summary>The pointer came over the element.</summary>
    void OnPointerEnter(PointerEvent e) { }

    /// <summary>The pointer left the element.</summary>
    void OnPointerExit(PointerEvent e) { }

    /// <summary>The pointer went down on the element.</summary>
    void OnPointerDown(PointerEvent e) { }

    /// <summary>A pointer that went down on the element moved while held, wherever it now is.</summary>
    void OnPointerDrag(PointerEvent e) { }

    /// <summary>A pointer that went down on the element lifted, wherever it now is.</summary>
    void OnPointerUp(PointerEvent e) { }

    /// <summary>A pointer that went down on the element lifted over it again.</summary>
    void OnPointerClick(PointerEvent e) { }
}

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

/// <summary>The entries a <see cref="PointerEventTrigger"/> has.</summary>
public enum PointerEventKind
{
    PointerDown,
    PointerUp,
}
