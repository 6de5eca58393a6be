namespace Wildborn.Game;

/// <summary>The music and sound effects manager, registered under "AudioManager" at start-up.</summary>
public class AudioManager : MangerBase
{
}
