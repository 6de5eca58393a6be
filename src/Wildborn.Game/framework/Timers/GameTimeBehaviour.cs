namespace Wildborn.Game;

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
