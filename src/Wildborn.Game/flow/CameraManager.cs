using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The camera director, registered under "CameraManager" at start-up.</summary>
/// <remarks>
/// Lives on the host object "GameManager", which is also the main camera: the follow mode moves this object and the
/// other modes move the camera, and both are the same transform. The view is placed after every per-frame update, so
/// the player and the enemies have already moved.
/// </remarks>
public class CameraManager : MangerBase
{
    /// <summary>Orbit radius; 0 until the first orbit measures it.</summary>
    public float distance;

    /// <summary>Orbit azimuth in radians.</summary>
    public float rot;

    /// <summary>Orbit elevation in radians (25 degrees).</summary>
    public float roll = 0.43633232f;

    /// <summary>Azimuth change per unit of horizontal drag.</summary>
    public float rotSpeed = 0.05f;

    public Camera? mCamera;

    public CameraState mCameraState = CameraState.Defaule;

    /// <summary>Set on entering the intro; the first intro frame takes it and starts from the first point.</summary>
    public bool isGameInit;

    private Transform? _cameraTrans;
    private Transform? _lookTrans;
    private Vector3[]? _initPoint;

    /// <summary>The intro's first leg is running.</summary>
    public bool animState1;

    /// <summary>The intro's second leg is running.</summary>
    public bool animState2;

    /// <summary>The last orbit position.</summary>
    public Vector3 cameraPos;

    /// <summary>The follow offset from the player, measured on start-up.</summary>
    public Vector3 offset;

    private static readonly Vector3 ParkedPosition = new(500f, 100f, -100f);
    private const float FlightSpeed = 2.5f;
    private const float ArrivalDistance = 0.001f;
    private const float FollowRate = 5f;

    private static readonly string[] IntroPointNames = { "FirstPoint", "SecondPoint", "ThirdlyPoint" };

    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    // Made once: a flight step runs every intro frame and must not allocate.
    private Action? _firstLegArrived;
    private Action? _secondLegArrived;

    /// <summary>The player's scene object.</summary>
    public GameObject? target => playerManager?.playerObj;

    /// <summary>"CameraPoint": where the camera goes when the player is moved; looked up while the cached one is gone.</summary>
    public Transform? cameraTrans
    {
        get
        {
            if (_cameraTrans == null || !_cameraTrans.GameObject.IsAlive())
                _cameraTrans = FindPoint("CameraPoint");
            return _cameraTrans;
        }
    }

    /// <summary>"EyePoint": the point the intro, the orbit and the follow modes aim at.</summary>
    public Transform? kookTrans
    {
        get
        {
            if (_lookTrans == null || !_lookTrans.GameObject.IsAlive())
                _lookTrans = FindPoint("EyePoint");
            return _lookTrans;
        }
    }

    /// <summary>The three intro points, refreshed from the scene on every read; a point not found keeps its last place.</summary>
    public Vector3[] initPoint
    {
        get
        {
            _initPoint ??= new Vector3[3];
            for (int i = 0; i < IntroPointNames.Length; i++)
            {
                Transform? point = FindPoint(IntroPointNames[i]);
                if (point != null)
                    _initPoint[i] = point.Position;
            }
            return _initPoint;
        }
    }

    /// <summary>Switches the mode; entering the intro (again) starts it from its first point.</summary>
    public void SetCameraState(CameraState cameraState)
    {
        if (cameraState == CameraState.GameStart)
            isGameInit = true;
        mCameraState = cameraState;
    }

    /// <summary>Puts the camera on "CameraPoint" at once.</summary>
    public void InitCameraPosition()
    {
        Transform? point = cameraTrans;
        if (mCamera.IsAlive() && point != null)
            mCamera.Transform.Position = point.Position;
    }

    /// <summary>Turns the orbit by the last drag.</summary>
    public void CameraRotate()
    {
        InputManager? input = inputManager;
        if (input != null)
            rot -= input.deltaXPosition * rotSpeed;
    }

    /// <summary>One step of a flight toward <paramref name="targetPoint"/> at 2.5 units a second; runs <paramref name="down"/> on arrival.</summary>
    public void CameraAnimator(Vector3 targetPoint, Action? down)
    {
        if (!mCamera.IsAlive())
            return;
        Transform t = mCamera.Transform;
        t.Position = MoveTowards(t.Position, targetPoint, Time.DeltaTime * FlightSpeed);
        if (down != null && Vector3.Distance(t.Position, targetPoint) < ArrivalDistance)
            down();
    }

    protected override void Start()
    {
        mCamera = Engine.Scene.MainCamera;
        GameObject? player = target;
        if (player.IsAlive())
            offset = Transform.Position - player.Transform.Position;
        _firstLegArrived = FirstLegArrived;
        _secondLegArrived = SecondLegArrived;
    }

    protected override void LateUpdate()
    {
        if (!mCamera.IsAlive())
            return;
        switch (mCameraState)
        {
            case CameraState.Defaule:
                CameraDefaultState();
                break;
            case CameraState.GameStart:
                CameraGameStartState();
                break;
            case CameraState.LookEnv:
                CameraLookEnvState();
                break;
            case CameraState.LookTarget:
                CameraLookTargetState();
                break;
        }
    }

    private void CameraDefaultState()
    {
        Transform t = mCamera!.Transform;
        if (t.Position == Vector3.Zero)
            return;
        t.Position = ParkedPosition;
        t.EulerAngles = Vector3.Zero;
    }

    private void CameraGameStartState()
    {
        if (!target.IsAlive())
            return;
        Vector3[] points = initPoint;
        if (isGameInit)
        {
            isGameInit = false;
            mCamera!.Transform.Position = points[0];
            animState1 = true;
            animState2 = false;
        }
        if (animState1)
            CameraAnimator(points[1], _firstLegArrived);
        // Not an else: the frame in which the first leg arrives already takes the first step of the second.
        if (animState2)
            CameraAnimator(points[2], _secondLegArrived);
        Aim();
    }

    private void FirstLegArrived()
    {
        audioManager?.PlaySFX("Player - Start1");
        animState1 = false;
        animState2 = true;
    }

    private void SecondLegArrived()
    {
        audioManager?.PlaySFX("Player-Start2");
        mCameraState = CameraState.LookTarget;
        GameManager? game = gameManager;
        if (game != null && game.gameState != GameState.Battle)
            game.gameState = GameState.Battle;
    }

    private void CameraLookEnvState()
    {
        GameObject? player = target;
        if (!player.IsAlive())
            return;
        Vector3 center = player.Transform.Position;
        if (distance == 0f)
        {
            Transform? point = cameraTrans;
            if (point != null)
                distance = Vector3.Distance(center, point.Position);
        }
        float flat = distance * MathF.Cos(roll);
        cameraPos = center + new Vector3(flat * MathF.Cos(rot), distance * MathF.Sin(roll), flat * MathF.Sin(rot));
        mCamera!.Transform.Position = cameraPos;
        Aim();
        CameraRotate();
    }

    private void CameraLookTargetState()
    {
        GameObject? player = target;
        if (!player.IsAlive())
            return;
        Vector3 goal = player.Transform.Position + offset;
        float t = Math.Clamp(Time.DeltaTime * FollowRate, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, goal, t);
        Aim();
    }

    private void Aim()
    {
        Transform? look = kookTrans;
        if (look != null)
            mCamera!.Transform.LookAt(look.Position, Vector3.UnitY);
    }

    private Transform? FindPoint(string name)
    {
        GameObject? found = GameObject.Scene?.Find(name);
        if (found != null)
            return found.Transform;
        if (_reportedMissing.Add(name))
            Log.Warning($"CameraManager: no scene object \"{name}\"; the camera does without it.");
        return null;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        Vector3 d = to - from;
        float length = d.Length();
        if (length <= maxStep || length == 0f)
            return to;
        return from + d / length * maxStep;
    }
}
