namespace Wildborn.Game;

/// <summary>Ticks its entries at a fixed interval of game time (one second by default).</summary>
public class TimerManager : MangerBase
{
    private float interval = 1.0f;
    private readonly List<TimerBehaviour> objects = new();

    /// <summary>The tick period in seconds; a change takes effect at the next <see cref="StartTimer"/>.</summary>
    public float Interval
    {
        get => interval;
        set => interval = value;
    }

    /// <summary>The entries, in the order they were added.</summary>
    public IReadOnlyList<TimerBehaviour> Objects => objects;

    protected override void Start() => StartTimer();

    /// <summary>Ticks at once, then every <see cref="Interval"/> seconds as it stands now.</summary>
    public void StartTimer() => InvokeRepeating(nameof(Run), 0f, interval);

    public void StopTimer() => CancelInvoke(nameof(Run));

    public void AddTimerEvent(TimerBehaviour? info)
    {
        if (info != null && !objects.Contains(info))
            objects.Add(info);
    }

    public void StopTimerEvent(TimerBehaviour? info)
    {
        if (info != null && objects.Contains(info))
            info.stop = true;
    }

    public void ResumeTimerEvent(TimerBehaviour? info)
    {
        if (info != null && objects.Contains(info))
            info.stop = false;
    }

    /// <summary>Marks the entry; it leaves the list at the end of the current or next run.</summary>
    public void RemoveTimerEvent(TimerBehaviour? info)
    {
        if (info != null && objects.Contains(info))
            info.remove = true;
    }

    /// <summary>Takes the entry out of the list at once.</summary>
    public void DeleteTimerEvent(TimerBehaviour? info)
    {
        if (info != null)
            objects.Remove(info);
    }

    /// <summary>One tick: updates every live entry in order, then sweeps the removed ones.</summary>
    public void Run()
    {
        if (objects.Count == 0)
            return;
        // The count is read anew each step: an update may add or delete entries.
        for (int i = 0; i < objects.Count; i++)
        {
            TimerBehaviour entry = objects[i];
            if (entry.remove || entry.stop)
                continue;
            entry.TimerUpdate();
            entry.tick++;
        }
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (objects[i].remove)
                objects.RemoveAt(i);
        }
    }
}
