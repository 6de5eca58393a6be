/*
 * Passes the stick to the animator and the turning each frame and to the body's velocity each
 * physics step, through the owner; PlayerJump and PlayerAttack act only while this state is
 * current.
 */
namespace Wildborn.Game;

/// <summary>Standing, walking or running under the stick: the one state, with jumping, in which the animal is steered.</summary>
public class PlayerIdleState : CharacterFSMState<PlayerManager>
{
    public PlayerIdleState(int id, PlayerManager owner)
        : base(id, owner)
    {
    }

    public override void DoBeforeEntering()
    {
        base.DoBeforeEntering();
        owner.mAnimator?.SetTrigger("Idle");
    }

    public override void DoBeforeLeaving()
    {
        base.DoBeforeLeaving();
        owner.mAnimator?.ResetTrigger("Idle");
    }

    public override void FrameUpdate()
    {
        base.FrameUpdate();
        InputManager? input = owner.Input;
        // Forward input doubles the value: a targetPosition of 0.8 gives 1.6 with isForward set,
        // 0.8 without.
        if (input != null)
            owner.mAnimator?.SetFloat("Forwad", input.targetPosition * (input.isForward ? 2f : 1f));
        owner.PlayerRotate(PlayerManager.RotateSpeed);
    }

    public override void PhysicsUpdate()
    {
        base.PhysicsUpdate();
        owner.PlayerMove(PlayerManager.WalkSpeed);
    }
}
