namespace Wildborn.Game;

/// <summary>Running: at the player for an invasive animal, away from it for a gentle one.</summary>
public class EnemyChaseState : CharacterFSMState<EnemyManager>
{
    /// <summary>Units a second along the model's facing.</summary>
    public const float MoveSpeed = 5f;

    /// <summary>Turn rate: the share of the way to the look direction taken per second.</summary>
    public const float TurnRate = 8f;

    public EnemyChaseState(int id, EnemyManager owner)
        : base(id, owner)
    {
    }

    public override void DoBeforeEntering()
    {
        base.DoBeforeEntering();
        AudioManager? audio = owner.Audio;
        audio?.PlaySFX("Rabbit-Death");
        audio?.PlaySFX("Energy-Low");
        owner.mAnimator?.SetTrigger("Run");
    }

    public override void DoBeforeLeaving()
    {
        base.DoBeforeLeaving();
        owner.mAnimator?.ResetTrigger("Run");
    }

    public override void FrameUpdate()
    {
        base.FrameUpdate();
        owner.EnemyMove(MoveSpeed);
        owner.EnemyRotate(TurnRate);
        owner.EnemyStateDecide();
    }
}
