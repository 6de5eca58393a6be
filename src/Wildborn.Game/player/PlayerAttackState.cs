namespace Wildborn.Game;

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
