namespace Wildborn.Game;

/// <summary>The music and sound effects manager, registered under "AudioManager" at start-up.</summary>
public class AudioManager : MangerBase
{
    /// <summary>Plays the named clip once as an effect; an unknown or empty name plays nothing.</summary>
    public void PlaySFX(string acName)
    {
    }
}
