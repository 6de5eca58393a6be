/*
 * Looks the game manager up on each access, so commands hold no reference to it.
 */
namespace Wildborn.Game;

/// <summary>Base of the game's commands.</summary>
public class ControllerCommand : ICommand
{
    public virtual void Execute(IMessage message) { }

    protected MainFacade facade => MainFacade.Instance;

    /// <summary>
    /// Null until StartUpCommand's last step registers it.
    /// </summary>
    protected GameManager? gameManager => facade.GetManager<GameManager>(ManagerName.GameManager);
}
