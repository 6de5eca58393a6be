using Wildborn.Engine;

namespace Wildborn.Game;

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
