using System.Collections;

namespace Wildborn.Engine;

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    internal RoutineWait Wait;
    internal double WaitUntil;
    internal long ResumeFrame;

    /// <summary>False once the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
