namespace Wildborn.Game;

/// <summary>Eating or drinking while the HUD's button is held: the stick neither moves nor turns the animal, and it keeps its place.</summary>
public class PlayerEatingState : CharacterFSMState<PlayerManager>
{
    public PlayerEatingState(int id, PlayerManager owner)
        : base(id, owner)
    {
    }

    public override void DoBeforeEntering()
    {
        base.DoBeforeEntering();
        owner.mAnimator?.SetTrigger("Eating");
        owner.HoldPlace();
    }

    public override void PhysicsUpdate()
    {
        base.PhysicsUpdate();
        // Left to the ground's friction alone, an animal slid off a carcass on a river bank and the meal broke off.
        owner.KeepHeldPlace();
    }

    public override void DoBeforeLeaving()
    {
        base.DoBeforeLeaving();
        owner.mAnimator?.ResetTrigger("Eating");
    }
}
