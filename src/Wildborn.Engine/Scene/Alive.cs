using System.Diagnostics.CodeAnalysis;

namespace Wildborn.Engine;

/// <summary>The one test for "is this reference still a live engine object".</summary>
/// <remarks>No operator overloading: a destroyed object is a real reference that reads as absent only through this helper.</remarks>
public static class Alive
{
    /// <summary>True when <paramref name="obj"/> is not null and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
