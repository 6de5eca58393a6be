using System.Runtime.ExceptionServices;

namespace Wildborn.Engine;

/// <summary>Where the frame loop sends an exception thrown by one component's hook, invocation or routine.</summary>
/// <remarks>
/// One faulty script must not end the player's run: the exception is logged once per component and hook, with the
/// stack, and the frame goes on with the next component. Tests want the opposite (a fault is a failure, at the line
/// that threw), so a host can ask for the exception to be rethrown as it is.
/// </remarks>
public sealed class HookFaults
{
    private readonly HashSet<(object Owner, string Hook)> _reported = new();

    internal HookFaults(bool rethrow)
    {
        Rethrow = rethrow;
    }

    /// <summary>Whether a fault leaves the frame loop as it was thrown (tests) instead of being logged (the game).</summary>
    public bool Rethrow { get; }

    /// <summary>Faults caught so far, each counted however often it repeated.</summary>
    public int Count { get; private set; }

    // The owner is the component whose hook threw, or an engine service (the interface, the mixer) or the handler it called.
    internal void Report(object owner, string hook, Exception e)
    {
        if (Rethrow)
            ExceptionDispatchInfo.Throw(e);
        Count++;
        if (!_reported.Add((owner, hook)))
            return;
        string who = owner is Component c ? $"{c.GetType().Name} on '{c.GameObject?.Name}'" : owner.GetType().Name;
        Log.Error($"{who} threw in {hook} and was skipped (not logged again for this component and hook): {e}");
    }
}
