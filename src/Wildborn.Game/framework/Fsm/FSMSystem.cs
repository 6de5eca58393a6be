namespace Wildborn.Game;

/// <summary>
/// A finite-state machine over states keyed by id. Any registered state may follow any other;
/// requests for unknown ids, or for the current state, are ignored.
/// </summary>
/// <remarks>
/// There is no transition queue: a transition requested from inside <see cref="FSMState.DoBeforeLeaving"/>
/// or <see cref="FSMState.DoBeforeEntering"/> runs at once, nested in the one in progress.
/// Main thread only.
/// </remarks>
public class FSMSystem
{
    private readonly Dictionary<int, FSMState> statesDict;
    private FSMState? prviousState;
    private FSMState currentState;

    /// <summary>Makes a machine whose first state is <paramref name="state"/>, and enters that state.</summary>
    public FSMSystem(FSMState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        statesDict = new Dictionary<int, FSMState>();
        prviousState = null;
        currentState = state;
        AddState(state);
        state.DoBeforeEntering();
    }

    /// <summary>The current state; there always is one.</summary>
    public FSMState CurrentState => currentState;

    /// <summary>The state that was current before the last transition; null until the first one.</summary>
    public FSMState? PrviousState => prviousState;

    /// <summary>Adds <paramref name="state"/> under its id, unless the id is taken (then the earlier state stays).</summary>
    public void AddState(FSMState state)
    {
        if (state is null || !statesDict.TryAdd(state.ID, state))
        {
            return;
        }

        state.system = this;
    }

    /// <summary>
    /// Forgets the state under <paramref name="id"/>. The current and previous states are left as
    /// they are, even if one of them is the state removed.
    /// </summary>
    public void DeleteState(int id)
    {
        statesDict.Remove(id);
    }

    /// <summary>Leaves the current state and enters the one under <paramref name="id"/>.</summary>
    public void PerformTranslate(int id)
    {
        if (!statesDict.TryGetValue(id, out FSMState? next) || ReferenceEquals(next, currentState))
        {
            return;
        }

        currentState.DoBeforeLeaving();
        prviousState = currentState;
        currentState = next;
        currentState.DoBeforeEntering();
    }

    public void FrameUpdate() => currentState.FrameUpdate();

    public void PhysicsUpdate() => currentState.PhysicsUpdate();
}
