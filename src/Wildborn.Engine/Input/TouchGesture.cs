using System.Numerics;

namespace Wildborn.Engine;

/// <summary>The one gesture of a frame: its kind, where the finger is and how far it moved since the last frame.</summary>
public readonly struct TouchGesture
{
    public TouchGesture(GestureKind kind, Vector2 position, Vector2 deltaPosition)
    {
        Kind = kind;
        Position = position;
        DeltaPosition = deltaPosition;
    }

    public GestureKind Kind { get; }

    /// <summary>The finger's position in window pixels, origin top left.</summary>
    public Vector2 Position { get; }

    /// <summary>Movement in window pixels since the last frame (+X right, +Y down); zero in the frame of the start.</summary>
    public Vector2 DeltaPosition { get; }

    public override string ToString() => $"{Kind} at {Position} moved {DeltaPosition}";
}
