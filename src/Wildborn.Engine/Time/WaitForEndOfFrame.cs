namespace Wildborn.Engine;

/// <summary>Wait for the end of the current frame (after drawing) inside a routine.</summary>
public sealed class WaitForEndOfFrame
{
    internal WaitForEndOfFrame() { }
}
