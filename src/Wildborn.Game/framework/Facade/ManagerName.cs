namespace Wildborn.Game;

/// <summary>Registry keys of the game's managers.</summary>
public static class ManagerName
{
    public const string UIManager = "UIManager";
    public const string InputManager = "InputManager";
    public const string GameManager = "GameManager";
    public const string PlayerManager = "PlayerManager";
    public const string CameraManager = "CameraManager";

    /// <summary>Declared only: nothing registers or reads it.</summary>
    public const string MammothLPManager = "MammothLPManager";

    public const string PlayerDataManager = "PlayerDataManager";

    /// <summary>Read by the timer entries; never registered at start-up.</summary>
    public const string TimerManager = "TimerManager";

    public const string AudioManager = "AudioManager";
}
