namespace Wildborn.Engine;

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
