using System.Collections.Concurrent;
using System.Reflection;

namespace Wildborn.Engine;

/// <summary>Delayed and repeating invocations of components' named methods on scaled game time.</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Period; // < 0: once
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly List<Entry> _entries = new();
    private readonly GameTime _time;
    private readonly HookFaults _faults;
    private bool _running;

    internal Scheduler(GameTime time, HookFaults faults)
    {
        _time = time;
        _faults = faults;
    }

    /// <summary>Invocations waiting to fire.</summary>
    public int Count => _entries.Count;

    internal void Schedule(Component owner, string methodName, float delay, float period)
    {
        if (owner.IsDestroyed)
            return;
        MethodInfo? method = MethodCache.GetOrAdd((owner.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method == null)
        {
            Log.Warning($"Invoke: {owner.GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        if (!float.IsFinite(delay) || delay < 0f)
            delay = 0f;
        _entries.Add(new Entry { Owner = owner, Name = methodName, Call = call, Due = _time.Time + delay, Period = period });
    }

    internal void Cancel(Component owner, string? methodName)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            if (e.Owner == owner && (methodName == null || e.Name == methodName))
            {
                e.Cancelled = true;
                if (!_running)
                    _entries.RemoveAt(i);
            }
        }
    }

    internal bool IsInvoking(Component owner, string methodName)
    {
        foreach (Entry e in _entries)
        {
            if (e.Owner == owner && e.Name == methodName && !e.Cancelled)
                return true;
        }
        return false;
    }

    /// <summary>Fires what is due at the current game time. Does nothing in a frame in which game time stood still.</summary>
    internal void Run()
    {
        if (_time.DeltaTime <= 0f || _entries.Count == 0)
            return;
        double now = _time.Time;
        _running = true;
        try
        {
            // Entries added while running are appended and wait for their own due time (a delay-0 one fires this frame).
            for (int i = 0; i < _entries.Count; i++)
            {
                Entry e = _entries[i];
                // A long frame can cover several periods: fire each, as each second of game time is owed its drain.
                while (!e.Cancelled && e.Due <= now + 1e-9)
                {
                    if (e.Owner.IsDestroyed)
                    {
                        e.Cancelled = true;
                        break;
                    }
                    if (e.Period < 0f)
                        e.Cancelled = true;
                    else
                        e.Due += e.Period > 0f ? e.Period : Math.Max(now - e.Due, 0) + 1e-6;
                    try
                    {
                        e.Call();
                    }
                    catch (Exception error)
                    {
                        _faults.Report(e.Owner, e.Name, error);
                    }
                    if (e.Period == 0f)
                        break;
                }
            }
        }
        finally
        {
            _running = false;
            _entries.RemoveAll(static e => e.Cancelled || e.Owner.IsDestroyed);
        }
    }
}
