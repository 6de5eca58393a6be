/*
 * Looks each manager up in the facade's registry on every access and caches none, so a removed or
 * re-registered manager shows at the next read. An unregistered key reads as null.
 */
namespace Wildborn.Game;

/// <summary>Base of every panel: a bus view with the same registry accessors as the managers.</summary>
public class ViewBase : View
{
    /// <summary>
    /// The first access makes the facade, which binds the start-up command but registers no
    /// managers.
    /// </summary>
    protected MainFacade facade => MainFacade.Instance;
    protected InputManager? inputManager => facade.GetManager<InputManager>(ManagerName.InputManager);
    protected UIManager? uiManager => facade.GetManager<UIManager>(ManagerName.UIManager);
    protected PlayerManager? playerManager => facade.GetManager<PlayerManager>(ManagerName.PlayerManager);
    protected CameraManager? cameraManager => facade.GetManager<CameraManager>(ManagerName.CameraManager);
    protected PlayerDataManager? playerDataManager => facade.GetManager<PlayerDataManager>(ManagerName.PlayerDataManager);
    protected GameManager? gameManager => facade.GetManager<GameManager>(ManagerName.GameManager);
    protected AudioManager? audioManager => facade.GetManager<AudioManager>(ManagerName.AudioManager);
}
