using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The game's layers: the water's drinking band, the player's animal, the wild animals and the ground.</summary>
/// <remarks>The numbers are fixed; the names reach the engine through <see cref="Name"/>, which whoever installs the game calls at start-up.</remarks>
public static class GameLayers
{
    public const int Water = 4;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Ground = 10;

    /// <summary>Gives the engine the game's layer names; calling it again changes nothing.</summary>
    public static void Name()
    {
        Layers.Name(Water, "Water");
        Layers.Name(Player, "Player");
        Layers.Name(Enemy, "Enemy");
        Layers.Name(Ground, "Ground");
    }
}
