namespace Wildborn.Game;

/// <summary>The camera director manager, registered under "CameraManager" at start-up.</summary>
public class CameraManager : MangerBase
{
}
