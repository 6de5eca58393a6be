namespace Wildborn.Engine;

/// <summary>What a finger did in the frame of a <see cref="TouchGesture"/>.</summary>
/// <remarks>The numbers are fixed: game code that stores or compares them by value reads 1, 2 and 3.</remarks>
public enum GestureKind
{
    /// <summary>The finger went down on the world.</summary>
    TouchStart = 1,

    /// <summary>The finger is held; reported once in every frame after the start until it lifts.</summary>
    TouchDown = 2,

    /// <summary>The finger lifted.</summary>
    TouchUp = 3,
}
