namespace Wildborn.Game;

/// <summary>The game's layers: the water's drinking band, the player's animal, the wild animals and the ground.</summary>
public static class GameLayers
{
    public const int Water = Wildborn.Engine.Layers.Water;
    public const int Player = Wildborn.Engine.Layers.Player;
    public const int Enemy = Wildborn.Engine.Layers.Enemy;
    public const int Ground = Wildborn.Engine.Layers.Ground;
}
