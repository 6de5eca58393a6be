/*
 * Plays the death sound and animation when EnemyDieth switches here; while this state is current,
 * its id makes the owner's EnemyHitUp ignore further hits.
 */
namespace Wildborn.Game;

/// <summary>Dead: a carcass that makes no more decisions.</summary>
public class EnemyDeathState : CharacterFSMState<EnemyManager>
{
    public EnemyDeathState(int id, EnemyManager owner)
        : base(id, owner)
    {
    }

    public override void DoBeforeEntering()
    {
        base.DoBeforeEntering();
        owner.Audio?.PlaySFX("Mammoth-Death");
        owner.mAnimator?.SetTrigger("Death");
    }

    public override void DoBeforeLeaving()
    {
        base.DoBeforeLeaving();
        owner.mAnimator?.ResetTrigger("Death");
    }
}
