/*
 * Starts the jump as a sound and an animation, setting no upward velocity itself, while the
 * owner's PlayerRotate and PlayerMove keep steering.
 */
namespace Wildborn.Game;

/// <summary>A jump: steered as in idle; the jump clip's hand-back events end it.</summary>
public class PlayerJumpState : CharacterFSMState<PlayerManager>
{
    public PlayerJumpState(int id, PlayerManager owner)
        : base(id, owner)
    {
    }

    public override void DoBeforeEntering()
    {
        base.DoBeforeEntering();
        owner.Audio?.PlaySFX("Player-Jump");
        owner.mAnimator?.SetTrigger("Jump");
    }

    public override void DoBeforeLeaving()
    {
        base.DoBeforeLeaving();
        owner.mAnimator?.ResetTrigger("Jump");
    }

    public override void FrameUpdate()
    {
        base.FrameUpdate();
        owner.PlayerRotate(PlayerManager.RotateSpeed);
    }

    public override void PhysicsUpdate()
    {
        base.PhysicsUpdate();
        // PlayerMove replaces only the X and Z of the velocity, so steering during a jump leaves
        // any rise or fall as it was.
        owner.PlayerMove(PlayerManager.WalkSpeed);
    }
}
