using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wildborn.Engine;

/// <summary>The rigid-body world of one engine: the bodies of <see cref="Rigidbody"/> and <see cref="Collider"/> components, trigger contacts and ray casts.</summary>
/// <remarks>
/// <para>Each <see cref="Step"/>: bodies of destroyed components leave; transforms moved by game code are read (static
/// and kinematic colliders, and teleported or turned rigid bodies); the solver advances single-threaded in its
/// deterministic mode, so a run repeats exactly in any process; poses are written back to the transforms; static
/// colliders carried under moving objects catch up; then trigger contacts that began or ended reach the trigger hooks,
/// ends before starts, each in the colliders' registration order.</para>
/// <para>Rigid bodies never fall asleep: a sleeping body is not tested for contacts, and an animal resting in a pond
/// must stay in it. Static colliders are kept asleep, which spares the solver their bounds every step. Every contact,
/// trigger contacts included, needs a simulated (not kinematic) body on one side: static and kinematic colliders never
/// meet each other. A collider under another body's object in the hierarchy (a carcass carried by the player) never
/// touches that body.</para>
/// <para>A prepared triangle list (<see cref="ColliderTriangles"/>) goes into the solver as pending work: on a thread
/// of its own once the frame that gave it ends (<see cref="StartPendingWork"/>), or at once if the world is used
/// first; every use of the world waits for it, so the solver is never touched by two threads nor seen without it.</para>
/// <para>This side of the step allocates nothing; the solver's own contact sets grow to their working size in the
/// first minutes of play and then stop allocating too.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IPhysicsWorld, IDisposable
{
    // Made when the first body arrives: an engine that never uses physics (most tests, menus) pays nothing for it.
    private World? _solver;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<GameObject, PhysicsBody> _byObject = new();

    // Trigger contacts: those that have begun, and those found touching in the step under way. They swap each step.
    private Dictionary<long, TriggerPair> _pairs = new();
    private Dictionary<long, TriggerPair> _seenPairs = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<TriggerPair> _ending = new();

    private readonly DynamicTree.RayCastFilterPre _rayCandidate;
    private readonly DynamicTree.RayCastFilterPost _rayHit;
    private int _rayMask;
    private bool _rayHitsTriggers;

    // The solver's own default, for a body that stops being simulated.
    private static readonly TimeSpan StaticSleepDelay = TimeSpan.FromSeconds(1);

    // What HasBodyAbove was worked out from: the parenting version then, and whether bodies came or went since.
    private long _lineageVersion = -1;
    private bool _lineageStale = true;

    // A collider's shapes still to go into the solver (see Collider.BuildsOffThread): on a thread of their own once
    // the frame that made them is over, or at once on this thread if the world is used before they are in. Whatever
    // touches the solver waits for them first, so nothing steps, casts or changes a body before they are in.
    private PendingShapes? _pending;

    private int _nextColliderId;
    private bool _stepping;
    private bool _disposed;

    /// <summary>An empty world with the default gravity.</summary>
    public PhysicsWorld()
    {
        _rayCandidate = AcceptRayCandidate;
        _rayHit = AcceptRayHit;
    }

    private World Solver
    {
        get
        {
            if (_solver != null)
                return _solver;
            // The broad phase hashes its pairs with the process's random hash seed, so the contacts come out in another
            // order in every process; the deterministic mode solves them sorted by island and shape ids instead.
            _solver = new World { Gravity = _gravity, SolveMode = SolveMode.Deterministic };
            var filter = new ContactFilter(this, _solver.NarrowPhaseFilter);
            _solver.NarrowPhaseFilter = filter;
            _solver.BroadPhaseFilter = filter;
            return _solver;
        }
    }

    /// <summary>Acceleration of every body that uses gravity, in m/s² (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!IsFinite(value))
            {
                Log.Warning($"PhysicsWorld: gravity {value} is not finite; keeping {_gravity}.");
                return;
            }
            _gravity = value;
            Settle();
            if (_solver != null)
                _solver.Gravity = value;
        }
    }

    /// <summary>Number of bodies in the world: one per object with a shown rigid body or collider.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Advances the world by <paramref name="dt"/> seconds (the engine steps 0.02 s at a time).</summary>
    public void Step(float dt)
    {
        Settle();
        if (_disposed || _solver == null)
            return;
        if (_stepping)
        {
            Log.Error("PhysicsWorld: Step was called from inside a step (from a trigger hook?); ignored.");
            return;
        }
        if (!float.IsFinite(dt) || dt <= 0f)
        {
            Log.Warning($"PhysicsWorld: step length {dt} is not a positive time; step skipped.");
            return;
        }
        _stepping = true;
        try
        {
            RemoveDestroyed();
            Sync(movingBodiesToo: true, beforeStep: true);
            RefreshLineage();
            _solver.Step(dt, false);
            WriteBackPoses();
            // A static collider carried under a body that just moved follows it now, not one step late.
            Sync(movingBodiesToo: false, beforeStep: false);
            CollectTriggerChanges();
            DispatchTriggerEvents();
        }
        finally
        {
            _events.Clear();
            _stepping = false;
        }
    }

    /// <summary>Reads every transform that game code moved since the last step into the world now, rather than before the next step.</summary>
    /// <remarks>Only needed for a ray cast that must see a collider moved earlier in the same frame.</remarks>
    public void SyncTransforms()
    {
        Settle();
        if (!_disposed)
            Sync(movingBodiesToo: true, beforeStep: false);
    }

    /// <summary>Casts a ray and reports the nearest collider it meets.</summary>
    /// <param name="origin">World point the ray starts from.</param>
    /// <param name="direction">World direction; need not be unit length.</param>
    /// <param name="hit">The nearest hit, when there is one.</param>
    /// <param name="maxDistance">How far the ray reaches, in metres (hits at exactly this distance are not counted).</param>
    /// <param name="layerMask">Layers the ray may hit (bit n for layer n).</param>
    /// <param name="hitTriggers">Whether triggers stop the ray too.</param>
    /// <returns>True when the ray met a collider.</returns>
    /// <remarks>Colliders that contain the origin, and the back faces of triangles, are passed through.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, bool hitTriggers = false)
    {
        hit = default;
        Settle();
        if (_disposed)
            return false;
        if (!IsFinite(origin) || !IsFinite(direction) || direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance))
        {
            Log.Warning($"PhysicsWorld: ray from {origin} along {direction} (max {maxDistance}) is not a ray; nothing hit.");
            return false;
        }
        if (maxDistance <= 0f || _solver == null)
            return false;
        Vector3 dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        float reach = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_solver.DynamicTree.RayCast(origin, dir, reach, _rayCandidate, _rayHit, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        Collider? collider = proxy is RigidBodyShape shape && shape.RigidBody?.Tag is PhysicsBody body ? body.ColliderOf(shape) : null;
        if (collider == null)
            return false;
        hit = new RaycastHit(origin + dir * lambda, Vector3.Normalize(normal), lambda, collider);
        return true;
    }

    /// <summary>Releases the solver's memory; the world does nothing afterwards.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        // Shapes not yet on their way are dropped with the world; those under way are waited for.
        PendingShapes? pending = _pending;
        _pending = null;
        try
        {
            pending?.FinishIfStarted();
        }
        catch (Exception e)
        {
            Log.Error("PhysicsWorld: a collider going into the world failed: " + e);
        }
        _disposed = true;
        _solver?.Dispose();
    }

    // ---- Ray filters (instance delegates made once: a ray cast allocates nothing) ----

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody body)
            return false;
        Collider? collider = body.ColliderOf(shape);
        if (collider == null || collider.IsDestroyed || collider.Entry == null)
            return false;
        if ((_rayMask & (1 << collider.GameObject.Layer)) == 0)
            return false;
        return _rayHitsTriggers || !collider.IsTrigger;
    }

    // The solver reports a ray starting inside a shape as a hit at distance 0 with no normal: a ray from an animal's
    // own body would always stop there.
    private static bool AcceptRayHit(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;
}
