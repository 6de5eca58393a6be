/*
 * Holds the idle animation and has the owner check each frame whether to chase or attack.
 */
namespace Wildborn.Game;

/// <summary>Standing while the player is out of sight.</summary>
public class EnemyIdleState : CharacterFSMState<EnemyManager>
{
    public EnemyIdleState(int id, EnemyManager owner)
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
        // At exactly sightRange, 30 by default, the owner requests neither idle nor chase.
        owner.EnemyStateDecide();
    }
}
