namespace Wildborn.Game;

/// <summary>Marker of the game's managers.</summary>
public interface IManager
{
}
