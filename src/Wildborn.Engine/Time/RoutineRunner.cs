using System.Collections;

namespace Wildborn.Engine;

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    EndOfFrame,
}

/// <summary>Resumable routines of components: run in the invocation phase and at the end of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly GameTime _time;

    private readonly HookFaults _faults;

    internal RoutineRunner(GameTime time, HookFaults faults)
    {
        _time = time;
        _faults = faults;
    }

    /// <summary>Routines still running.</summary>
    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        r.Stack.Push(body);
        if (owner.IsDestroyed)
        {
            r.IsRunning = false;
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsRunning = false;

    internal void StopAll(Component owner)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner)
                r.IsRunning = false;
        }
    }

    /// <summary>Resumes routines waiting for the next frame or for seconds of game time.</summary>
    internal void RunFrameWaits()
    {
        long frame = _time.FrameCount;
        double now = _time.Time;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsRunning || r.Owner.IsDestroyed)
                continue;
            bool due = r.Wait switch
            {
                RoutineWait.NextFrame => frame >= r.ResumeFrame,
                RoutineWait.Seconds => now >= r.WaitUntil - 1e-9,
                _ => false,
            };
            if (due)
                Advance(r);
        }
        Sweep();
    }

    /// <summary>Resumes routines waiting for the end of this frame.</summary>
    internal void RunEndOfFrame()
    {
        long frame = _time.FrameCount;
        // A routine that waits for the end of frame again, from inside this phase, waits for the next frame's end.
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsRunning && !r.Owner.IsDestroyed && r.Wait == RoutineWait.EndOfFrame && r.ResumeFrame <= frame)
                Advance(r);
        }
        Sweep();
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            IEnumerator top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // A routine that threw cannot be resumed: it ends, as it would have ended had it returned.
                r.IsRunning = false;
                _faults.Report(r.Owner, "a routine", e);
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.Wait = RoutineWait.Seconds;
                    r.WaitUntil = _time.Time + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = RoutineWait.EndOfFrame;
                    r.ResumeFrame = _time.InEndOfFramePhase ? _time.FrameCount + 1 : _time.FrameCount;
                    return;
                default:
                    r.Wait = RoutineWait.NextFrame;
                    r.ResumeFrame = _time.FrameCount + 1;
                    return;
            }
        }
    }

    private void Sweep()
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            Routine r = _routines[i];
            if (!r.IsRunning || r.Owner.IsDestroyed)
            {
                r.IsRunning = false;
                _routines.RemoveAt(i);
            }
        }
    }
}
