namespace Wildborn.Engine;

/// <summary>Something drawn in an interface rectangle; when <see cref="RaycastTarget"/> it also takes the pointer.</summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element takes the pointer where it is drawn (and so keeps it from what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;
}
