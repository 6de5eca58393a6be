namespace Wildborn.Game;

/// <summary>An entry of the timer manager, advanced once per tick.</summary>
public class TimerBehaviour
{
    /// <summary>Ticks in which this entry was updated.</summary>
    public long tick;

    /// <summary>While set, the entry is skipped and its tick does not advance.</summary>
    public bool stop;

    /// <summary>Once set, the entry is skipped and leaves the list at the end of the current or next run.</summary>
    public bool remove;

    public virtual void TimerUpdate() { }

    public virtual void Stop() => timerManager?.StopTimerEvent(this);

    public virtual void Resume() => timerManager?.ResumeTimerEvent(this);

    public virtual void Remove() => timerManager?.RemoveTimerEvent(this);

    public virtual void Delete() => timerManager?.DeleteTimerEvent(this);

    protected MainFacade facade => MainFacade.Instance;

    /// <summary>The registered timer manager; nothing while none is registered (the game registers none).</summary>
    protected TimerManager? timerManager => facade.GetManager<TimerManager>(ManagerName.TimerManager);
}

/// <summary>A count-down entry: reports the ticks left on every tick and ends itself at zero.</summary>
public class GameTimeBehaviour : TimerBehaviour
{
    public int currentTime;
    public Action? deleteEvent;
    public Action<int>? updateEvent;

    public GameTimeBehaviour(int count)
    {
        currentTime = count;
    }

    public void Reset(int currentTime) => this.currentTime = currentTime;

    public override void TimerUpdate()
    {
        currentTime--;
        updateEvent?.Invoke(currentTime);
        // Read again: the callback may have reset the count.
        if (currentTime <= 0)
            Remove();
    }

    public override void Stop() => base.Stop();

    public override void Resume() => base.Resume();

    public override void Remove()
    {
        base.Remove();
        deleteEvent?.Invoke();
    }

    public override void Delete() => base.Delete();
}
