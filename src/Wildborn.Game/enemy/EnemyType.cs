namespace Wildborn.Game;

/// <summary>How a wild animal treats the player.</summary>
public enum EnemyType
{
    /// <summary>Never attacks.</summary>
    Gentle = 0,

    /// <summary>Attacks when close.</summary>
    Invasive = 1,
}
