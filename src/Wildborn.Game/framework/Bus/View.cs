namespace Wildborn.Game;

/// <summary>
/// A scene component that receives bus messages. Views register for their names when created and
/// withdraw them when destroyed: the bus keeps its reference to a view and would otherwise go on
/// calling it.
/// </summary>
public class View : Base, IView
{
    /// <summary>Called for every message the view registered for; the base ignores it.</summary>
    public virtual void OnMessage(IMessage message)
    {
    }
}
