using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>On each player model: makes the jump and attack clips hand the player back to idle near their end.</summary>
public class PlayerAnimatorEvent : Component
{
    private static readonly float[] HandBackBeforeEnd = { 0.5f, 0.3f, 0.1f, 0f };

    /// <summary>The player controller, looked up in the registry on every use.</summary>
    public PlayerManager? playerManager => MainFacade.Instance.GetManager<PlayerManager>(ManagerName.PlayerManager);

    protected override void Start()
    {
        AddAnimatorEvent();
    }

    /// <summary>Adds four "PlayerIdle" events, 0.5, 0.3 and 0.1 s before the end and at the end, to every jump and attack clip of the current animator.</summary>
    /// <remarks>The first one that fires ends the action; the later ones find the player idle already and change nothing.</remarks>
    public void AddAnimatorEvent()
    {
        Animator? animator = playerManager?.mAnimator;
        if (!animator.IsAlive())
            return;
        foreach (AnimationClip clip in animator.AnimationClips)
        {
            if (!clip.Name.Contains("Jump", StringComparison.Ordinal) && !clip.Name.Contains("Attack", StringComparison.Ordinal))
                continue;
            foreach (float beforeEnd in HandBackBeforeEnd)
                clip.AddEvent(new AnimationEvent(nameof(PlayerIdle), clip.Length - beforeEnd));
        }
    }

    /// <summary>The target of the hand-back events: back to idle.</summary>
    public void PlayerIdle()
    {
        playerManager?.playFSMSystem?.PerformTranslate(PlayerStateConst.PlayerIdleState);
    }
}
