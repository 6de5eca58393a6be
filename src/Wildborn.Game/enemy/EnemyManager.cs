using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The controller of one wild animal, on the root of its template.</summary>
/// <remarks>
/// For now it only carries the per-species values the templates set; deciding, moving, taking damage and dying come
/// with the enemy logic, which also takes the references below at creation. The health bar's slider joins as
/// <c>hpSlider</c> (after <see cref="tempHP"/>) when the interface widgets exist; its object is already on every
/// template at "HPCanvas/HPSlider".
/// </remarks>
public class EnemyManager : MangerBase
{
    /// <summary>The model's animation controller.</summary>
    public Animator? mAnimator;

    /// <summary>The enemy's own state machine.</summary>
    public FSMSystem? enemyFSMSystem;

    /// <summary>The first child of the root: the visible model.</summary>
    public GameObject? enemyModel;

    /// <summary>The root's rigid body.</summary>
    public Rigidbody? mRigidboy;

    /// <summary>The last velocity a move step asked for.</summary>
    public Vector3 movingDirect;

    public EnemyType enemyType = EnemyType.Gentle;

    /// <summary>Distance below which the enemy chases.</summary>
    public float sightRange = 30f;

    /// <summary>Distance below which the enemy is in contact.</summary>
    public float attackRange = 10f;

    /// <summary>Current health; the template sets the starting value.</summary>
    public float hp = 100f;

    /// <summary>The starting health, the health bar's denominator; copied from <see cref="hp"/> when the animal is made.</summary>
    public float tempHP;
}
