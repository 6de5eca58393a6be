namespace Wildborn.Game;

/// <summary>Creates the panel manager and the six scene managers and registers them, in this order.</summary>
public class StartUpCommand : ControllerCommand
{
    public override void Execute(IMessage message)
    {
        facade.AddManager(ManagerName.UIManager, new UIManager());
        facade.AddManager<InputManager>(ManagerName.InputManager);
        facade.AddManager<PlayerManager>(ManagerName.PlayerManager);
        facade.AddManager<PlayerDataManager>(ManagerName.PlayerDataManager);
        facade.AddManager<CameraManager>(ManagerName.CameraManager);
        facade.AddManager<AudioManager>(ManagerName.AudioManager);
        facade.AddManager<GameManager>(ManagerName.GameManager);
    }
}
