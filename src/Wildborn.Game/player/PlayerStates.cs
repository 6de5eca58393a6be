namespace Wildborn.Game;

/// <summary>Ids of the player's states (the enemies number theirs the same way).</summary>
public static class PlayerStateConst
{
    public const int PlayerIdleState = 1;
    public const int PlayerRestState = 2;
    public const int PlayerJumpState = 3;
    public const int PlayerAttackState = 4;
    public const int PlayerHitUpState = 5;
    public const int PlayerEatingState = 6;
    public const int PlayerRoaringState = 7;
    public const int PlayerDiethState = 8;
}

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

/// <summary>Lying down while the intro plays.</summary>
public class PlayerRestState : CharacterFSMState<PlayerManager>
{
    public PlayerRestState(int id, PlayerManager owner)
        : base(id, owner)
    {
    }

    public override void DoBeforeEntering()
    {
        base.DoBeforeEntering();
        owner.mAnimator?.SetTrigger("Reset");
    }

    public override void DoBeforeLeaving()
    {
        base.DoBeforeLeaving();
        owner.mAnimator?.ResetTrigger("Reset");
    }
}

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
        owner.PlayerMove(PlayerManager.WalkSpeed);
    }
}

/// <summary>An attack, alternating between the bite and the paw; the attack clips' hand-back events end it.</summary>
public class PlayerAttackState : CharacterFSMState<PlayerManager>
{
    /// <summary>Which attack comes next: false the bite ("Attack"), true the paw ("AttackPaw").</summary>
    public bool currentAttactModel;

    public PlayerAttackState(int id, PlayerManager owner)
        : base(id, owner)
    {
    }

    public override void DoBeforeEntering()
    {
        base.DoBeforeEntering();
        SetAttactModel();
    }

    public override void DoBeforeLeaving()
    {
        base.DoBeforeLeaving();
        owner.mAnimator?.ResetTrigger("Attack");
        owner.mAnimator?.ResetTrigger("AttackPaw");
    }

    /// <summary>Plays the attack sound and sets the trigger of this attack's animation, then switches to the other one.</summary>
    public void SetAttactModel()
    {
        owner.Audio?.PlaySFX("Player-Attack");
        bool paw = currentAttactModel;
        currentAttactModel = !currentAttactModel;
        owner.mAnimator?.SetTrigger(paw ? "AttackPaw" : "Attack");
    }
}

/// <summary>Hit by an enemy; nothing enters it in play.</summary>
public class PlayerHitUpState : CharacterFSMState<PlayerManager>
{
    public PlayerHitUpState(int id, PlayerManager owner)
        : base(id, owner)
    {
    }
}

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

/// <summary>Roaring; nothing enters it in play.</summary>
public class PlayerRoaringState : CharacterFSMState<PlayerManager>
{
    public PlayerRoaringState(int id, PlayerManager owner)
        : base(id, owner)
    {
    }
}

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
