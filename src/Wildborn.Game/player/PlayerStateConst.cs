namespace Wildborn.Game;

/// <summary>Ids of the player's states (the enemies number theirs the same way).</summary>
public static class PlayerStateConst
{
    public const int PlayerIdleState = 1;
    public const int PlayerRestState = 2;
    public const int PlayerJumpState = 3;
    public const int PlayerAttackState = 4;
    public const int PlayerHitUpState = 5;
    public const int PlayerEatingState = 6;
    public const int PlayerRoaringState = 7;
    public const int PlayerDiethState = 8;
}
