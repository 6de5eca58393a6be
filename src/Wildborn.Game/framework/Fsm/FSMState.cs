namespace Wildborn.Game;

/// <summary>
/// One state of an <see cref="FSMSystem"/>. The hooks do nothing here; concrete states override the
/// ones they need.
/// </summary>
public abstract class FSMState
{
    /// <summary>The state's id in its machine, fixed at construction.</summary>
    public readonly int ID;

    /// <summary>
    /// The machine the state was added to, through which it requests transitions; unset until
    /// <see cref="FSMSystem.AddState"/> accepts it.
    /// </summary>
    protected internal FSMSystem? system;

    protected FSMState(int id)
    {
        ID = id;
    }

    /// <summary>Called when the machine makes this state current, including as the initial state.</summary>
    public virtual void DoBeforeEntering()
    {
    }

    /// <summary>Called when the machine leaves this state for another.</summary>
    public virtual void DoBeforeLeaving()
    {
    }

    /// <summary>Called once per frame while the state is current.</summary>
    public virtual void FrameUpdate()
    {
    }

    /// <summary>Called once per physics step while the state is current.</summary>
    public virtual void PhysicsUpdate()
    {
    }
}
