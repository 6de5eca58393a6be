namespace Wildborn.Game;

/// <summary>Roaring; nothing enters it in play.</summary>
public class PlayerRoaringState : CharacterFSMState<PlayerManager>
{
    public PlayerRoaringState(int id, PlayerManager owner)
        : base(id, owner)
    {
    }
}
