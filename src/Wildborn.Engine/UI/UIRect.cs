using System.Numerics;

namespace Wildborn.Engine;

/// <summary>
/// The placement of an interface element inside its parent's rectangle: anchors, pivot, anchored position and size.
/// Everything is in canvas units (the reference resolution's pixels), origin top left, +Y down.
/// </summary>
/// <remarks>
/// The anchors are fractions of the parent's rectangle ((0, 0) its top left, (1, 1) its bottom right). The element's
/// size is the span between its anchors plus <see cref="Size"/>, so with both anchors at one point <see cref="Size"/>
/// is the whole size, and with anchors at the parent's corners it grows or shrinks the parent's size. The pivot sits at
/// <see cref="AnchoredPosition"/> from the point between the anchors that the pivot names. Sibling order is drawing
/// order: a later sibling draws over an earlier one and takes the pointer first.
/// </remarks>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element that <see cref="AnchoredPosition"/> places, as fractions of its own size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the span of the anchors; the whole size when the anchors meet.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's rectangle in canvas units; an element under no canvas is placed in the reference resolution.</summary>
    public ScreenRect CanvasRect
    {
        get
        {
            Transform? parent = Transform.Parent;
            ScreenRect outer;
            if (GetComponent<Canvas>() is { } own)
                return own.UnitsRect;
            if (parent == null)
                outer = new ScreenRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            else if (parent.GameObject.GetComponent<UIRect>() is { } rect)
                outer = rect.CanvasRect;
            else if (parent.GameObject.GetComponentInParent<Canvas>() is { } canvas)
                outer = canvas.UnitsRect;
            else
                outer = new ScreenRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            return Place(outer);
        }
    }

    /// <summary>The element's rectangle in window pixels.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            ScreenRect r = CanvasRect;
            float scale = GameObject.GetComponentInParent<Canvas>()?.Scale ?? 1f;
            return new ScreenRect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
        }
    }

    private ScreenRect Place(ScreenRect parent)
    {
        var parentMin = new Vector2(parent.X, parent.Y);
        var parentSize = new Vector2(parent.Width, parent.Height);
        Vector2 anchorMin = parentMin + AnchorMin * parentSize;
        Vector2 anchorMax = parentMin + AnchorMax * parentSize;
        Vector2 size = anchorMax - anchorMin + Size;
        Vector2 pivotAt = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
        Vector2 min = pivotAt - Pivot * size;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }
}
