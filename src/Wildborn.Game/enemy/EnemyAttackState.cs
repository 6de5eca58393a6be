/*
 * Ties the owner's repeating strike to this state's entry and exit, while each frame asks the
 * owner whether the distance still calls for attacking.
 */
namespace Wildborn.Game;

/// <summary>Standing at the player and biting every 2 s of game time.</summary>
public class EnemyAttackState : CharacterFSMState<EnemyManager>
{
    public EnemyAttackState(int id, EnemyManager owner)
        : base(id, owner)
    {
    }

    public override void DoBeforeEntering()
    {
        base.DoBeforeEntering();
        owner.mAnimator?.SetTrigger("Attack");
        owner.AttackStatae(true);
    }

    public override void DoBeforeLeaving()
    {
        base.DoBeforeLeaving();
        owner.mAnimator?.ResetTrigger("Attack");
        // Cancels the repeating strike, which would otherwise go on hurting the player.
        owner.AttackStatae(false);
    }

    public override void FrameUpdate()
    {
        base.FrameUpdate();
        owner.EnemyStateDecide();
    }
}
