using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The controller of one wild animal, on the root of its template.</summary>
/// <remarks>
/// <para>Decides each frame whether the animal idles, chases or attacks, moves and turns it, takes the player's hits
/// on the health bar above it, and on death turns it into a carcass and rewards the player. It knows the player only
/// through the player manager and puts itself in and out of the player's seek list.</para>
/// <para>Invasive animals chase inside the sight range and attack inside the attack range; gentle ones run away inside
/// the sight range and never strike. A carcass keeps its place under the enemy parent, and counts toward the spawn
/// cap, until it is eaten, carried off or falls out of the world.</para>
/// <para>While a run's intro plays the player has no control, so every animal rests and nothing bites: a restart can
/// put the player beside the hunter that ended the run before.</para>
/// </remarks>
public class EnemyManager : MangerBase
{
    /// <summary>The model's animation controller.</summary>
    public Animator? mAnimator;

    /// <summary>The enemy's own state machine.</summary>
    public FSMSystem? enemyFSMSystem;

    /// <summary>The first child of the root: the visible model.</summary>
    public GameObject? enemyModel;

    /// <summary>The root's rigid body; destroyed at death.</summary>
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

    /// <summary>The health bar above the animal ("HPCanvas/HPSlider").</summary>
    public Slider? hpSlider;

    private const float StrikeDamage = 25f;
    private const float StrikePeriod = 2f;
    private const float FallCheckPeriod = 4f;
    private const float FallHeight = -100f;
    private const float KillExperience = 700f;
    private const float KillPoints = 210f;

    /// <summary>The player's scene object.</summary>
    public GameObject? playerModel => playerManager?.playerObj;

    /// <summary>The audio manager, for the states.</summary>
    internal AudioManager? Audio => audioManager;

    protected override void Awake()
    {
        mRigidboy = GetComponent<Rigidbody>();
        if (Transform.ChildCount > 0)
        {
            enemyModel = Transform.GetChild(0).GameObject;
            mAnimator = enemyModel.GetComponent<Animator>();
        }
        hpSlider = Transform.Find("HPCanvas/HPSlider")?.GameObject.GetComponent<Slider>();
        tempHP = hp;
    }

    protected override void Start()
    {
        var machine = new FSMSystem(new EnemyIdleState(EnemyStateConst.EnemyIdleState, this));
        machine.AddState(new EnemyChaseState(EnemyStateConst.EnemyChaseState, this));
        machine.AddState(new EnemyAttackState(EnemyStateConst.EnemyAttackState, this));
        machine.AddState(new EnemyDeathState(EnemyStateConst.EnemyDiethState, this));
        enemyFSMSystem = machine;
        InvokeRepeating(nameof(PlayerCheckPosition), FallCheckPeriod, FallCheckPeriod);
    }

    protected override void Update()
    {
        enemyFSMSystem?.FrameUpdate();
    }

    protected override void FixedUpdate()
    {
        enemyFSMSystem?.PhysicsUpdate();
    }

    /// <summary>The decision of the frame, from the distance to the player; nothing while the player is missing or dead.</summary>
    public void EnemyStateDecide()
    {
        PlayerManager? player = playerManager;
        GameObject? target = player?.playerObj;
        if (player == null || target == null || player.PlayerIsDeath())
            return;
        List<EnemyManager> seek = player.seekEnemyList;
        // While a run's intro plays the player cannot move: nothing closes in or bites before control comes back.
        if (InIntro)
        {
            seek.Remove(this);
            EnemyIdle();
            return;
        }
        float d = Vector3.Distance(Transform.Position, target.Transform.Position);
        if (d < attackRange)
        {
            if (enemyType == EnemyType.Invasive)
                EnemyAttack();
            if (!seek.Contains(this))
                seek.Add(this);
            return;
        }
        seek.Remove(this);
        if (d > sightRange)
            EnemyIdle();
        if (d < sightRange)
            EnemyChase();
    }

    /// <summary>Drives the animal along its model's facing; gravity keeps the vertical motion. Nothing once the body is gone.</summary>
    public void EnemyMove(float walkSpped)
    {
        if (!mRigidboy.IsAlive() || !enemyModel.IsAlive())
            return;
        movingDirect = enemyModel.Transform.Forward * walkSpped;
        Vector3 velocity = mRigidboy.Velocity;
        mRigidboy.Velocity = new Vector3(movingDirect.X, velocity.Y, movingDirect.Z);
    }

    /// <summary>Turns toward the player (invasive) or away from it (gentle), at <paramref name="rotateSpped"/> of the way per second.</summary>
    public void EnemyRotate(float rotateSpped)
    {
        PlayerManager? player = playerManager;
        GameObject? target = player?.playerObj;
        if (player == null || target == null || player.PlayerIsDeath())
            return;
        Vector3 toPlayer = target.Transform.Position - Transform.Position;
        Vector3 look = enemyType == EnemyType.Invasive ? toPlayer : -toPlayer;
        // Standing on the player's very spot there is no way to face; keep the heading.
        if (look.LengthSquared() < 1e-8f)
            return;
        Quaternion goal = MathUtil.LookRotation(look, Vector3.UnitY);
        float t = Math.Clamp(Time.DeltaTime * rotateSpped, 0f, 1f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, goal, t);
    }

    public void EnemyIdle() => PerformTranslate(EnemyStateConst.EnemyIdleState);

    public void EnemyChase() => PerformTranslate(EnemyStateConst.EnemyChaseState);

    public void EnemyAttack() => PerformTranslate(EnemyStateConst.EnemyAttackState);

    public void PerformTranslate(int id) => enemyFSMSystem?.PerformTranslate(id);

    /// <summary>Takes <paramref name="atk"/> damage; at 0 or below the animal dies and its health bar goes.</summary>
    public void EnemyHitUp(float atk)
    {
        // A carcass takes no more hits: a second death would pay the kill out twice.
        if (IsDead)
            return;
        hp -= atk;
        if (hpSlider.IsAlive())
            hpSlider.Value = tempHP > 0f ? hp / tempHP : 0f;
        if (hp <= 0f)
        {
            EnemyDieth();
            if (hpSlider.IsAlive())
                hpSlider.GameObject.SetActive(false);
        }
    }

    /// <summary>Dies: the carcass stops moving, turns into a trigger the player can eat or carry, and pays the kill out.</summary>
    public void EnemyDieth()
    {
        PerformTranslate(EnemyStateConst.EnemyDiethState);
        if (mRigidboy.IsAlive())
            GameObject.Scene?.Destroy(mRigidboy);
        BoxCollider? box = GetComponent<BoxCollider>();
        if (box.IsAlive())
        {
            box.IsTrigger = true;
            GetComponent<CarcassBox>()?.Apply(box);
        }
        PlayerManager? player = playerManager;
        PlayerDataManager? data = playerDataManager;
        if (player == null || data == null)
            return;
        player.seekEnemyList.Remove(this);
        data.runTally.Kills++;
        data.AddHP();
        UIAdPanelScirpt? prompt = UIAdPanelScirpt.Instance;
        if (prompt.IsAlive())
            prompt.timm2 = true;
        data.AddEmpirical(KillExperience);
        data.AddAdventurePoints(KillPoints);
    }

    /// <summary>Starts (true) or stops (false) the strike on the player: the first 2 s after the start, then every 2 s.</summary>
    public void AttackStatae(bool state)
    {
        if (state)
            InvokeRepeating(nameof(AttackPlayer), StrikePeriod, StrikePeriod);
        else
            CancelInvoke(nameof(AttackPlayer));
    }

    /// <summary>One strike: the player loses 25 health; none while a run's intro plays (a strike begun in the run before may fall due then).</summary>
    public void AttackPlayer()
    {
        if (InIntro)
            return;
        playerDataManager?.SubHP(StrikeDamage);
    }

    private bool InIntro => gameManager?.gameState == GameState.GameInit;

    /// <summary>The fall check: an animal below the map is removed, alive or dead.</summary>
    public void PlayerCheckPosition()
    {
        if (Transform.Position.Y < FallHeight)
            GameObject.Scene?.Destroy(GameObject);
    }

    private bool IsDead => enemyFSMSystem != null && enemyFSMSystem.CurrentState.ID == EnemyStateConst.EnemyDiethState;
}
