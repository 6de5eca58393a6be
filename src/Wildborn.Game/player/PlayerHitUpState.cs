namespace Wildborn.Game;

/// <summary>Hit by an enemy; nothing enters it in play.</summary>
public class PlayerHitUpState : CharacterFSMState<PlayerManager>
{
    public PlayerHitUpState(int id, PlayerManager owner)
        : base(id, owner)
    {
    }
}
