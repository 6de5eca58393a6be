namespace Wildborn.Game;

/// <summary>What the player can bind a key or a pad button to. The names are what settings.json keeps.</summary>
public enum PlayerAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Jump,
    Attack,
    Portal,
    Eat,
    Drink,
    Skill,
    Pause,
}
