namespace Wildborn.Engine;

/// <summary>The entries a <see cref="PointerEventTrigger"/> has.</summary>
public enum PointerEventKind
{
    PointerDown,
    PointerUp,
}
