/*
 * Sets the animator's "Reset" trigger on entry and clears it on exit; without an animator both are
 * skipped.
 */
namespace Wildborn.Game;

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
        // A trigger not yet consumed would otherwise stay set into the next state.
        owner.mAnimator?.ResetTrigger("Reset");
    }
}
