namespace Wildborn.Game;

/// <summary>The modes of the camera director.</summary>
public enum CameraState
{
    /// <summary>Parked behind the main menu.</summary>
    Defaule = 0,

    /// <summary>The intro flight through the three intro points.</summary>
    GameStart = 1,

    /// <summary>Orbit around the player, turned by a horizontal drag.</summary>
    LookEnv = 2,

    /// <summary>Follow the player at a fixed offset.</summary>
    LookTarget = 3,
}
