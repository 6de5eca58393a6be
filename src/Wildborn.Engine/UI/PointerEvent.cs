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
