namespace Wildborn.Engine;

/// <summary>Shared wait instructions, so that routines need not allocate one per wait.</summary>
public static class Wait
{
    public static readonly WaitForEndOfFrame EndOfFrame = new();
}
