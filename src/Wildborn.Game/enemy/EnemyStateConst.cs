namespace Wildborn.Game;

/// <summary>Ids of the enemies' states, numbered as the player's; only idle, chase, attack and death are registered.</summary>
public static class EnemyStateConst
{
    public const int EnemyIdleState = 1;
    public const int EnemyChaseState = 2;
    public const int EnemyJumpState = 3;
    public const int EnemyAttackState = 4;
    public const int EnemyHitUpState = 5;
    public const int EnemyEatingState = 6;
    public const int EnemyRoaringState = 7;
    public const int EnemyDiethState = 8;
}
