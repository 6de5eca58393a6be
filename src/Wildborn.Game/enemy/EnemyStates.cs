using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>Ids of the enemies' states, numbered as the player's; only idle, chase, attack and death are registered.</summary>
public static class EnemyStateConst
{
    public const int EnemyIdleState = 1;
    public const int EnemyChaseState = 2;
    public const int EnemyJumpState = 3;
    public const int EnemyAttackState = 4;
    public const int EnemyHitUpState = 5;
    public const int EnemyEatingState = 6;
    public const int EnemyRoaringState = 7;
    public const int EnemyDiethState = 8;
}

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
        owner.EnemyStateDecide();
    }
}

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
        owner.AttackStatae(false);
    }

    public override void FrameUpdate()
    {
        base.FrameUpdate();
        owner.EnemyStateDecide();
    }
}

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

/// <summary>On an enemy model: the target of a "PlayerIdle" animation event, which hands the player (not the enemy) back to idle.</summary>
public class EnemyAnimatorEvent : Component
{
    /// <summary>The player controller, looked up in the registry on every use.</summary>
    public PlayerManager? playerManager => MainFacade.Instance.GetManager<PlayerManager>(ManagerName.PlayerManager);

    public void PlayerIdle()
    {
        playerManager?.PlayerIdle();
    }
}
