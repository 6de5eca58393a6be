namespace Wildborn.Game;

/// <summary>A panel that answers the Back key (Escape, the gamepad's Back) when the panel manager hands it the press.</summary>
internal interface IBackKeyListener
{
    void OnBackKey();
}
