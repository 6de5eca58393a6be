using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The player controller manager, registered under "PlayerManager" at start-up.</summary>
/// <remarks>
/// <para>Owns the player's animal: finds the "Player" object (or makes it from "Prefab/Player"), shows the model of the
/// current level, runs the player's states every frame and physics step, moves and turns the model from the steering
/// values, carries out the HUD's actions, tracks the one food or water object touched and ends the run on a death or a
/// fall off the map.</para>
/// <para>Every state change is skipped until the state machine exists (it is built on the first frame). A destroyed
/// object or collider counts as none everywhere.</para>
/// </remarks>
public class PlayerManager : MangerBase
{
    /// <summary>The player's states by id; null until start-up.</summary>
    public FSMSystem? playFSMSystem;

    /// <summary>The animal model shown now, a child of the player object.</summary>
    public GameObject? characterModel;

    /// <summary>The animation controller of <see cref="characterModel"/>.</summary>
    public Animator? mAnimator;

    /// <summary>The player object's rigid body.</summary>
    public Rigidbody? mRigidboy;

    private Vector3 movingDirect;
    private Transform? pickupPointTrans;
    private Transform? rotationPoint;
    private GameObject? _playerObj;

    /// <summary>The enemies within attack range; the enemies keep it themselves.</summary>
    public List<EnemyManager> seekEnemyList = new();

    /// <summary>The food or water object touched now.</summary>
    public Collider? _currentCollider;

    /// <summary>The parent carried food had before it was picked up.</summary>
    public Transform? defaultColliderParent;

    /// <summary>Whether the player carries food.</summary>
    public bool isTackWay;

    internal const float WalkSpeed = 8f;
    internal const float RotateSpeed = 80f;
    private const float FallHeight = -100f;
    private const float FallCheckPeriod = 8f;
    private const float MaxSlide = 0.5f; // metres an eating animal can slide in one physics step; anything farther was a move

    private static readonly string[] ModelNames =
    {
        "RABBIT", "SabertoothLP", "SabertoothLP_2", "Tiger", "Bear_Polar", "MooseLP", "MammothLP", "Dragon_actor",
    };

    private static readonly float[] ModelStrength = { 0f, 15f, 20f, 25f, 30f, 35f, 40f, 45f };

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<EnemyManager> _strikeBuffer = new();
    private int _enemyLayer = -1;
    private int _waterLayer = -1;
    private Vector3 _heldPlace;

    /// <summary>The player object: "Player" in the scene, else a copy of "Prefab/Player"; looked up again once destroyed.</summary>
    public GameObject? playerObj
    {
        get
        {
            if (_playerObj.IsAlive())
                return _playerObj;
            Scene? scene = GameObject?.Scene;
            if (scene == null)
                return null;
            _playerObj = scene.Find("Player");
            if (_playerObj == null)
            {
                Template? template = scene.Engine.Resources.Load<Template>("Prefab/Player");
                if (template != null)
                    _playerObj = scene.Instantiate(template);
                else
                    ReportOnce("template", "PlayerManager: no \"Player\" in the scene and no \"Prefab/Player\" template; there is no player.");
            }
            return _playerObj;
        }
    }

    /// <summary>The input manager, for the states.</summary>
    internal InputManager? Input => inputManager;

    /// <summary>The audio manager, for the states.</summary>
    internal AudioManager? Audio => audioManager;

    protected override void Awake()
    {
        _enemyLayer = Layers.NameToLayer("Enemy");
        _waterLayer = Layers.NameToLayer("Water");
        GameObject? player = playerObj;
        if (player == null)
            return;
        if (player.Transform.ChildCount > 0)
        {
            characterModel = player.Transform.GetChild(0).GameObject;
            mAnimator = characterModel.GetComponent<Animator>();
            pickupPointTrans = characterModel.Transform.Find("PickupPoint");
        }
        mRigidboy = player.GetComponent<Rigidbody>();
        player.AddComponent<PlayerTriggerEvent>().playerManager = this;
        rotationPoint = player.Transform.Find("point/rorationPoint");
    }

    protected override void Start()
    {
        PlayModelSet();
        InitFSMSystem();
        InvokeRepeating(nameof(PlayerCheckPosition), FallCheckPeriod, FallCheckPeriod);
    }

    protected override void Update()
    {
        playFSMSystem?.FrameUpdate();
        if (rotationPoint != null && characterModel.IsAlive())
            rotationPoint.Rotation = characterModel.Transform.Rotation;
    }

    protected override void FixedUpdate()
    {
        playFSMSystem?.PhysicsUpdate();
    }

    protected override void OnDisable()
    {
        PlayerIdle();
    }

    /// <summary>Builds the eight states, idle first and current.</summary>
    public void InitFSMSystem()
    {
        var machine = new FSMSystem(new PlayerIdleState(PlayerStateConst.PlayerIdleState, this));
        machine.AddState(new PlayerRestState(PlayerStateConst.PlayerRestState, this));
        machine.AddState(new PlayerJumpState(PlayerStateConst.PlayerJumpState, this));
        machine.AddState(new PlayerAttackState(PlayerStateConst.PlayerAttackState, this));
        machine.AddState(new PlayerHitUpState(PlayerStateConst.PlayerHitUpState, this));
        machine.AddState(new PlayerEatingState(PlayerStateConst.PlayerEatingState, this));
        machine.AddState(new PlayerRoaringState(PlayerStateConst.PlayerRoaringState, this));
        machine.AddState(new PlayerDiethState(PlayerStateConst.PlayerDiethState, this));
        playFSMSystem = machine;
    }

    // ---- State changes ----

    public void PerformTranslate(int id) => playFSMSystem?.PerformTranslate(id);

    public void PlayerIdle() => PerformTranslate(PlayerStateConst.PlayerIdleState);

    public void PlayerRest() => PerformTranslate(PlayerStateConst.PlayerRestState);

    /// <summary>Jumps, from idle only.</summary>
    public void PlayerJump()
    {
        if (IsIn(PlayerStateConst.PlayerIdleState))
            PerformTranslate(PlayerStateConst.PlayerJumpState);
    }

    /// <summary>Attacks, from idle only: every enemy in reach at this moment takes the attack plus the strength once.</summary>
    public void PlayerAttack()
    {
        if (!IsIn(PlayerStateConst.PlayerIdleState))
            return;
        PerformTranslate(PlayerStateConst.PlayerAttackState);
        PlayerData? record = playerDataManager?.playerData;
        if (record == null)
            return;
        float damage = record.attack + record.strength;
        // A copy: an enemy that dies from the hit leaves the list, and none of the others may be skipped for it.
        _strikeBuffer.Clear();
        _strikeBuffer.AddRange(seekEnemyList);
        foreach (EnemyManager enemy in _strikeBuffer)
        {
            if (enemy.IsAlive())
                enemy.EnemyHitUp(damage);
        }
        _strikeBuffer.Clear();
    }

    public void PlayerHitUp() => PerformTranslate(PlayerStateConst.PlayerHitUpState);

    public void PlayerEating() => PerformTranslate(PlayerStateConst.PlayerEatingState);

    public void PlayerRoaring() => PerformTranslate(PlayerStateConst.PlayerRoaringState);

    /// <summary>Ends the run with the player's death, unless the player is already dead.</summary>
    public void PlayerDeath()
    {
        if (playFSMSystem == null || PlayerIsDeath())
            return;
        PerformTranslate(PlayerStateConst.PlayerDiethState);
        EndRun();
    }

    /// <summary>Whether the player is in the death state.</summary>
    public bool PlayerIsDeath() => IsIn(PlayerStateConst.PlayerDiethState);

    // ---- Actions ----

    /// <summary>Shows the animal model of the record's level and sets the record's strength from it (not saved here).</summary>
    public void PlayModelSet()
    {
        GameObject? player = playerObj;
        PlayerData? record = playerDataManager?.playerData;
        if (player == null || record == null)
            return;
        GameObject? old = characterModel.IsAlive() ? characterModel : null;
        int index = record.leve is >= 1 and <= 7 ? record.leve - 1 : ModelNames.Length - 1;
        GameObject? model = player.Transform.Find(ModelNames[index])?.GameObject;
        if (model == null)
        {
            ReportOnce(ModelNames[index], $"PlayerManager: the player has no model \"{ModelNames[index]}\"; the model stays as it is.");
            return;
        }
        characterModel = model;
        if (record.leve != 1)
            record.strength = ModelStrength[index];
        if (old != model)
        {
            // While mAnimator is still the old model's: the idle trigger goes to the animal that is leaving.
            PlayerIdle();
            if (old != null)
            {
                old.SetActive(false);
                model.Transform.Rotation = old.Transform.Rotation;
            }
            MovePickupPoint(model);
        }
        model.SetActive(true);
        mAnimator = model.GetComponent<Animator>();
        if (model.GetComponent<PlayerAnimatorEvent>() == null)
            model.AddComponent<PlayerAnimatorEvent>();
    }

    /// <summary>Keeps the pickup point on the shown model: its own point if it has one, else the point it had moves over.</summary>
    /// <remarks>
    /// On a hidden model the point would hide what it carries, and a carcass picked up after a level-up would vanish
    /// and could not be dropped again. Food being carried moves over with the point.
    /// </remarks>
    private void MovePickupPoint(GameObject model)
    {
        Transform? own = model.Transform.Find("PickupPoint");
        Transform? old = pickupPointTrans != null && pickupPointTrans.GameObject.IsAlive() ? pickupPointTrans : null;
        if (own == null)
        {
            old?.SetParent(model.Transform, worldPositionStays: false);
            return;
        }
        pickupPointTrans = own;
        Collider? food = Current;
        if (isTackWay && food != null && old != null && food.Transform.Parent == old)
            food.Transform.SetParent(own, worldPositionStays: true);
    }

    /// <summary>Picks up the food touched: it rides on the pickup point until dropped. Marks the player as carrying even with nothing touched.</summary>
    public void PlayerPickup()
    {
        Collider? food = Current;
        if (food != null)
        {
            defaultColliderParent = food.Transform.Parent;
            if (pickupPointTrans != null && pickupPointTrans.GameObject.IsAlive())
                food.Transform.SetParent(pickupPointTrans, worldPositionStays: true);
            else
                ReportOnce("PickupPoint", "PlayerManager: the first model has no \"PickupPoint\"; food picked up stays where it lies.");
        }
        isTackWay = true;
    }

    /// <summary>Drops what is carried back under the parent it had.</summary>
    public void PlayeuDiscard()
    {
        isTackWay = false;
        Collider? food = Current;
        if (food != null)
        {
            Transform? parent = defaultColliderParent != null && defaultColliderParent.GameObject.IsAlive() ? defaultColliderParent : null;
            food.Transform.SetParent(parent, worldPositionStays: true);
        }
    }

    /// <summary>Completes eating: back to idle, and unless something is carried, the carcass touched is eaten and hunger refilled.</summary>
    public void PlayerEatDown()
    {
        audioManager?.PlaySFX("Food-Eaten-Completely");
        PlayerIdle();
        Collider? food = Current;
        if (isTackWay || food == null)
            return;
        if (food.GameObject.Layer == _enemyLayer)
        {
            food.GameObject.Scene?.Destroy(food.GameObject);
            if (playerDataManager is { } data)
                data.runTally.Meals++;
            playerDataManager?.AddThirsty();
        }
    }

    /// <summary>Records the object touched (none when a contact ends) and tells the HUD; ignored while carrying food.</summary>
    /// <remarks>The latest contact wins; <see cref="PlayerTriggerEvent"/> hands a contact that ends back to the latest one still touched.</remarks>
    public void SetCurrentCollider(Collider? value)
    {
        if (isTackWay)
            return;
        if (!value.IsAlive() || !value.GameObject.IsAlive())
            facade.SendMessageCommand("PlayerLostTarger");
        else if (value.GameObject.Layer == _enemyLayer)
            facade.SendMessageCommand("PlayerMeetFood");
        else if (value.GameObject.Layer == _waterLayer)
            facade.SendMessageCommand("PlayerMeetWater");
        _currentCollider = value;
    }

    /// <summary>Drives the animal along the model's facing by the stick's vertical axis; gravity keeps the vertical motion.</summary>
    public void PlayerMove(float walkSpped)
    {
        InputManager? input = inputManager;
        if (input == null || !mRigidboy.IsAlive() || !characterModel.IsAlive())
            return;
        float k = input.isForward || input.isBack ? 1f : 0f;
        movingDirect = characterModel.Transform.Forward * input.verticalValue * walkSpped * k;
        Vector3 velocity = mRigidboy.Velocity;
        mRigidboy.Velocity = new Vector3(movingDirect.X, velocity.Y, movingDirect.Z);
    }

    /// <summary>Marks where the animal stands now as the place <see cref="KeepHeldPlace"/> holds it to.</summary>
    internal void HoldPlace()
    {
        GameObject? player = playerObj;
        if (player != null)
            _heldPlace = player.Transform.Position;
    }

    /// <summary>Steers the body back to the held place across the ground each physics step; gravity keeps the vertical motion.</summary>
    /// <remarks>
    /// Only a slide is undone: the animal still settles onto the ground, and a move farther than a slide goes in a step
    /// (the portal) is where it now holds.
    /// </remarks>
    internal void KeepHeldPlace()
    {
        GameObject? player = playerObj;
        if (player == null || !mRigidboy.IsAlive())
            return;
        float step = Time.DeltaTime;
        if (step <= 0f)
            return;
        Vector3 at = player.Transform.Position;
        var drift = new Vector2(_heldPlace.X - at.X, _heldPlace.Z - at.Z);
        if (drift.LengthSquared() > MaxSlide * MaxSlide)
        {
            _heldPlace = at;
            drift = Vector2.Zero;
        }
        Vector3 velocity = mRigidboy.Velocity;
        mRigidboy.Velocity = new Vector3(drift.X / step, velocity.Y, drift.Y / step);
    }

    /// <summary>Turns the model about its vertical axis by the stick's horizontal axis, once the stick is out of its rest.</summary>
    public void PlayerRotate(float rotateSpeed)
    {
        InputManager? input = inputManager;
        if (input == null || !characterModel.IsAlive() || input.targetPosition <= 0.1f)
            return;
        characterModel.Transform.RotateY(input.horizontalValue * rotateSpeed * Time.DeltaTime);
    }

    /// <summary>The fall check: below the map ends the run (every check, for as long as the animal stays down there).</summary>
    public void PlayerCheckPosition()
    {
        GameObject? player = playerObj;
        if (player != null && player.Transform.Position.Y < FallHeight)
            EndRun();
    }

    private void EndRun()
    {
        GameManager? game = gameManager;
        if (game != null)
            game.gameState = GameState.GameOver;
        UIAdPanelScirpt? prompt = UIAdPanelScirpt.Instance;
        if (prompt.IsAlive())
            prompt.deathflag = true;
    }

    private bool IsIn(int id) => playFSMSystem != null && playFSMSystem.CurrentState.ID == id;

    private Collider? Current => _currentCollider.IsAlive() && _currentCollider.GameObject.IsAlive() ? _currentCollider : null;

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key))
            Log.Warning(message);
    }
}
