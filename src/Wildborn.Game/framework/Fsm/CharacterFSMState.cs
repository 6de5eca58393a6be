namespace Wildborn.Game;

/// <summary>A state that drives the behaviour of an owner (the player's or an enemy's controller).</summary>
/// <typeparam name="T">The owner's class.</typeparam>
public abstract class CharacterFSMState<T> : FSMState
    where T : class
{
    protected readonly T owner;

    protected CharacterFSMState(int id, T owner)
        : base(id)
    {
        this.owner = owner;
    }
}
