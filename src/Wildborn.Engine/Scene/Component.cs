using System.Collections;

namespace Wildborn.Engine;

/// <summary>Base of every behaviour attached to a scene object.</summary>
/// <remarks>
/// Hooks, all on the main thread (the frame order is in docs/ARCHITECTURE.md):
/// <list type="bullet">
/// <item><see cref="Awake"/>: creation, inside <see cref="GameObject.AddComponent{T}"/> (or inside instantiation).</item>
/// <item><see cref="OnEnable"/>: shown; inside AddComponent too when the object is shown; again whenever the object
/// becomes shown in the hierarchy or the component is enabled.</item>
/// <item><see cref="Start"/>: once, in the first-frame phase of the first frame in which the component is shown and
/// enabled, before its first <see cref="Update"/> or <see cref="FixedUpdate"/>.</item>
/// <item><see cref="FixedUpdate"/> each physics step, <see cref="Update"/> each frame, <see cref="LateUpdate"/> after
/// every component's Update; only while shown and enabled, and only after Start.</item>
/// <item><see cref="OnDisable"/>: hidden or disabled, and before OnDestroy when a shown component is destroyed.</item>
/// <item><see cref="OnDestroy"/>: in the deferred-destruction phase after <see cref="Scene.Destroy(EngineObject?)"/>.</item>
/// <item><see cref="OnApplicationQuit"/>: when the application quits, on every live component.</item>
/// </list>
/// Components of a detached object (a template) get no hooks until a copy of them is placed in a scene.
/// </remarks>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    /// <summary>The scene object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>The engine running this component's scene.</summary>
    /// <exception cref="InvalidOperationException">The component is on a detached object.</exception>
    public GameEngine Engine => GameObject?.Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene.");

    /// <summary>Game time of the running engine.</summary>
    public GameTime Time => Engine.Time;

    /// <summary>Whether the component takes part in updates. Changing it while the object is shown runs OnEnable or OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsAwake && GameObject?.Scene != null && GameObject.ActiveInHierarchy)
                GameObject.Scene.OnComponentEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled, on a shown object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject != null && GameObject.ActiveInHierarchy;

    private LifeStage _stage;

    /// <summary>Where the component is in its life.</summary>
    public LifeStage Stage
    {
        get => _stage;
        internal set
        {
            _stage = value;
            // Kept with the stage, never set apart from it: the alive test reads it on every call.
            IsDestroyed = value >= LifeStage.Destroying;
        }
    }

    /// <summary>Whether its first-frame hook has run (and it is not being destroyed).</summary>
    public bool HasStarted => _stage == LifeStage.Started;

    /// <summary>Awake has run and destruction has not been asked for.</summary>
    internal bool IsAwake => _stage is LifeStage.Awake or LifeStage.StartPending or LifeStage.Started;

    /// <summary>OnEnable has run and OnDisable has not since.</summary>
    internal bool ShownHookRan;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>A contact between a trigger and another collider began; sent to every component on both objects.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger contact ended: the colliders parted, or <paramref name="other"/> was hidden, disabled or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    // The engine calls the hooks through these, so that overrides stay plain 'protected override' in every assembly.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    // Shortcuts to the owner object, named as on GameObject.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time, then every <paramref name="period"/> seconds.</summary>
    /// <remarks>Runs on scaled time: nothing fires while the time scale is 0. Stops when the component is destroyed.</remarks>
    public void InvokeRepeating(string methodName, float delay, float period) => Engine.Scheduler.Schedule(this, methodName, delay, Math.Max(period, 0f));

    /// <summary>Cancels every pending invocation of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => GameObject?.Scene?.Engine.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending invocation on this component.</summary>
    public void CancelInvoke() => GameObject?.Scene?.Engine.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => GameObject?.Scene?.Engine.Scheduler.IsInvoking(this, methodName) ?? false;

    /// <summary>Starts a resumable routine owned by this component; it runs up to its first wait inside this call.</summary>
    /// <remarks>Yield null to resume next frame, <see cref="WaitForSeconds"/> for game time, <see cref="Wait.EndOfFrame"/> for the end of this frame, or another enumerator to run it to its end first. A routine stops when its owner is hidden or destroyed.</remarks>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null)
            GameObject?.Scene?.Engine.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => GameObject?.Scene?.Engine.Routines.StopAll(this);

    public override string ToString() => $"{GameObject?.Name ?? "(detached)"} ({GetType().Name})";

    /// <summary>A copy of this component's fields for instantiation; the engine clears its own bookkeeping on the copy.</summary>
    internal Component CloneForInstantiate()
    {
        var copy = (Component)MemberwiseClone();
        copy.GameObject = null!;
        copy.Stage = LifeStage.Created;
        copy.ShownHookRan = false;
        return copy;
    }
}
