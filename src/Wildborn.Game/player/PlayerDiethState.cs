namespace Wildborn.Game;

/// <summary>Dead: the death sounds and the death animation; left only by a new run or the return to the menu.</summary>
public class PlayerDiethState : CharacterFSMState<PlayerManager>
{
    public PlayerDiethState(int id, PlayerManager owner)
        : base(id, owner)
    {
    }

    public override void DoBeforeEntering()
    {
        base.DoBeforeEntering();
        owner.Audio?.PlaySFX("Player-Death");
        owner.Audio?.PlaySFX("Player - Game - Over");
        owner.mAnimator?.SetTrigger("Death");
    }

    public override void DoBeforeLeaving()
    {
        base.DoBeforeLeaving();
        owner.mAnimator?.ResetTrigger("Death");
    }
}
