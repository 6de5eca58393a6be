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
