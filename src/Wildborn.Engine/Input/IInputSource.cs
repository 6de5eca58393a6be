namespace Wildborn.Engine;

/// <summary>Where input comes from: the window backend, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (already cleared) with the state at the start of frame <paramref name="frameNumber"/>.</summary>
    void Poll(InputFrame frame, long frameNumber);
}
