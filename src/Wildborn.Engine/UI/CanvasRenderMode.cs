namespace Wildborn.Engine;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window, scaled from the reference resolution.</summary>
    Screen,
    /// <summary>In the world at its object's position, facing the camera; it takes no pointer.</summary>
    World,
}
