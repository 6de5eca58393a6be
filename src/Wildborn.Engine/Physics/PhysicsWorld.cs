using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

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
public sealed class PhysicsWorld : IPhysicsWorld, IDisposable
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

    // ---- Registration (called by the components' shown, hidden and destroyed hooks) ----

    internal void AddCollider(Collider collider)
    {
        Settle();
        if (_disposed || collider.Entry != null)
            return;
        PhysicsBody body = BodyOf(collider.GameObject);
        var entry = new ColliderEntry(collider, body, ++_nextColliderId);
        collider.Entry = entry;
        body.Colliders.Add(entry);
        body.RefreshHasTrigger();
        BuildShapesAndMotion(entry);
    }

    internal void RemoveCollider(Collider collider)
    {
        Settle();
        ColliderEntry? entry = collider.Entry;
        if (entry == null)
            return;
        collider.Entry = null;
        PhysicsBody body = entry.Body;
        body.Colliders.Remove(entry);
        body.RefreshHasTrigger();
        if (_disposed)
            return;
        // The contacts end in the books first, the shapes leave, and only then do the survivors hear of it: an exit
        // hook that casts a ray must not meet the collider that just went.
        int from = TakeContactsOf(collider);
        RemoveShapes(entry);
        if (body.IsEmpty)
            DestroyBody(body);
        else
            ApplyMotionNow(body);
        FireExits(from, collider);
    }

    internal void RebuildCollider(Collider collider)
    {
        Settle();
        ColliderEntry? entry = collider.Entry;
        if (entry == null || _disposed)
            return;
        RemoveShapes(entry);
        BuildShapesAndMotion(entry);
    }

    internal void OnTriggerFlagChanged(Collider collider)
    {
        // Contacts the solver kept from when the collider was solid would go on pushing for a few steps.
        Settle();
        ColliderEntry? entry = collider.Entry;
        if (entry == null)
            return;
        entry.Body.RefreshHasTrigger();
        if (!_disposed)
            entry.Body.Body.ClearContactCache();
    }

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        Settle();
        if (_disposed || rigidbody.Registration != null)
            return;
        PhysicsBody body = BodyOf(rigidbody.GameObject);
        if (body.Rigidbody != null)
        {
            Log.Warning($"PhysicsWorld: '{rigidbody.GameObject.Name}' has a second Rigidbody; only the first one moves it.");
            return;
        }
        body.Rigidbody = rigidbody;
        rigidbody.Registration = body;
        RebuildShapes(body);
        ApplyMotionNow(body);
        body.Body.Velocity = rigidbody.PendingVelocity;
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        Settle();
        PhysicsBody? body = rigidbody.Registration;
        if (body == null)
            return;
        body.Rigidbody = null;
        rigidbody.Registration = null;
        rigidbody.PendingVelocity = Vector3.Zero;
        if (_disposed)
            return;
        if (body.IsEmpty)
        {
            DestroyBody(body);
            return;
        }
        RebuildShapes(body);
        ApplyMotionNow(body);
    }

    /// <summary>Brings the solver body in line with its rigid body's settings, or makes it static without one.</summary>
    internal void ApplyMotion(PhysicsBody body)
    {
        Settle();
        ApplyMotionNow(body);
    }

    /// <summary>The velocity of a body's solver body, read or written once nothing is going into the solver.</summary>
    internal Vector3 VelocityOf(PhysicsBody body)
    {
        Settle();
        return body.Body.Velocity;
    }

    internal void SetVelocity(PhysicsBody body, Vector3 velocity)
    {
        Settle();
        body.Body.Velocity = velocity;
    }

    /// <summary>Sends shapes still to go into the solver off on a thread of their own; the engine calls it as each frame ends.</summary>
    public void StartPendingWork() => _pending?.Start();

    /// <summary>Puts shapes still to go into the solver in now, or waits for their thread; their failure comes out here, as the exception it was.</summary>
    private void Settle()
    {
        PendingShapes? pending = _pending;
        if (pending == null)
            return;
        _pending = null;
        pending.Finish();
    }

    private void ApplyMotionNow(PhysicsBody body)
    {
        if (_disposed)
            return;
        JBody b = body.Body;
        Rigidbody? rb = body.Rigidbody;
        Quaternion rotation = body.Owner.Transform.Rotation;
        if (!IsFinite(rotation))
            rotation = b.Orientation; // reported where it was read; keep what the solver has
        if (rb == null)
        {
            if (b.MotionType != MotionType.Static)
            {
                b.MotionType = MotionType.Static;
                b.DeactivationTime = StaticSleepDelay;
            }
            SetOrientation(b, rotation);
            PutToSleep(b);
            return;
        }
        MotionType motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != motion)
        {
            b.MotionType = motion;
            b.DeactivationTime = TimeSpan.MaxValue;
        }
        b.AffectedByGravity = rb.UseGravity;
        MotionAxes axes = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (b.AllowedMotion != axes)
            b.AllowedMotion = axes;
        if (motion == MotionType.Dynamic)
            b.SetMassInertia(rb.Mass);
        SetOrientation(b, rb.FreezeRotation ? Heading(rotation) : rotation);
    }

    private PhysicsBody BodyOf(GameObject owner)
    {
        if (_byObject.TryGetValue(owner, out PhysicsBody? existing))
            return existing;
        JBody b = Solver.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.DeactivationTime = StaticSleepDelay;
        // No drag: the solver's default would take 6 % off the speed of a half-second fall.
        b.Damping = (0f, b.Damping.angular);
        var body = new PhysicsBody(this, owner, b) { Index = _bodies.Count };
        b.Tag = body;
        Transform t = owner.Transform;
        Vector3 position = t.Position;
        Quaternion rotation = t.Rotation;
        if (IsFinite(position) && IsFinite(rotation))
        {
            b.Position = position;
            b.Orientation = rotation;
        }
        else
        {
            ReportBadPose(body, position, rotation);
        }
        body.SyncedVersion = t.WorldVersion;
        _bodies.Add(body);
        _byObject.Add(owner, body);
        _lineageStale = true;
        return body;
    }

    private void DestroyBody(PhysicsBody body)
    {
        Solver.Remove(body.Body);
        int last = _bodies.Count - 1;
        if (body.Index != last)
        {
            _bodies[body.Index] = _bodies[last];
            _bodies[body.Index].Index = body.Index;
        }
        _bodies.RemoveAt(last);
        _byObject.Remove(body.Owner);
        _lineageStale = true;
    }

    /// <summary>Works out again which bodies sit under another body's object, when the hierarchy or the bodies changed.</summary>
    private void RefreshLineage()
    {
        long version = Transform.ParentingVersion;
        if (!_lineageStale && version == _lineageVersion)
            return;
        _lineageStale = false;
        _lineageVersion = version;
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody body = _bodies[i];
            body.HasBodyAbove = false;
            for (Transform? t = body.Owner.Transform.Parent; t != null; t = t.Parent)
            {
                if (_byObject.ContainsKey(t.GameObject))
                {
                    body.HasBodyAbove = true;
                    break;
                }
            }
        }
    }

    /// <summary>Builds a collider's shapes into its body and brings the body's motion in line; a big static list goes in on a thread of its own.</summary>
    private void BuildShapesAndMotion(ColliderEntry entry)
    {
        PhysicsBody body = entry.Body;
        Vector3 scale = body.Owner.Transform.LossyScale;
        if (body.Rigidbody != null || !entry.Collider.BuildsOffThread(scale))
        {
            BuildShapes(entry);
            ApplyMotionNow(body);
            return;
        }
        // The transform is read here, on the caller's thread; the other thread touches only the solver and the shapes.
        entry.BuiltScale = scale;
        ApplyMotionNow(body);
        JBody b = body.Body;
        _pending = new PendingShapes(() =>
        {
            entry.Collider.BuildShapes(scale, false, entry.Shapes);
            if (entry.Shapes.Count > 0)
                b.AddShapes(entry.Shapes, MassInertiaUpdateMode.Preserve);
            PutToSleep(b);
        });
    }

    private static void BuildShapes(ColliderEntry entry)
    {
        PhysicsBody body = entry.Body;
        entry.BuiltScale = body.Owner.Transform.LossyScale;
        entry.Collider.BuildShapes(entry.BuiltScale, body.Rigidbody != null, entry.Shapes);
        if (entry.Shapes.Count > 0)
            body.Body.AddShapes(entry.Shapes, MassInertiaUpdateMode.Preserve);
    }

    private static void RemoveShapes(ColliderEntry entry)
    {
        if (entry.Shapes.Count > 0)
            entry.Body.Body.RemoveShapes(entry.Shapes, MassInertiaUpdateMode.Preserve);
        entry.Shapes.Clear();
    }

    /// <summary>Rebuilds every collider of a body: what a collider contributes depends on whether the body moves.</summary>
    private static void RebuildShapes(PhysicsBody body)
    {
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            RemoveShapes(body.Colliders[i]);
            BuildShapes(body.Colliders[i]);
        }
    }

    // ---- The step ----

    private void RemoveDestroyed()
    {
        // Destroyed objects read as absent at once, though their hidden hooks only run at the end of the frame.
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            if (i >= _bodies.Count)
                continue; // an exit hook removed bodies
            PhysicsBody body = _bodies[i];
            for (int k = body.Colliders.Count - 1; k >= 0; k--)
            {
                if (k < body.Colliders.Count && body.Colliders[k].Collider.IsDestroyed)
                    RemoveCollider(body.Colliders[k].Collider);
            }
            Rigidbody? rb = body.Rigidbody;
            if (rb != null && rb.IsDestroyed)
                RemoveRigidbody(rb);
        }
    }

    /// <param name="movingBodiesToo">Rigid bodies too, not only static colliders.</param>
    /// <param name="beforeStep">A step follows at once, which brings the broad phase up to date itself.</param>
    private void Sync(bool movingBodiesToo, bool beforeStep)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody body = _bodies[i];
            if (!movingBodiesToo && body.Rigidbody != null)
                continue;
            Transform t = body.Owner.Transform;
            uint version = t.WorldVersion;
            if (version == body.SyncedVersion)
                continue;
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            body.SyncedVersion = version;
            if (!IsFinite(position) || !IsFinite(rotation))
            {
                ReportBadPose(body, position, rotation);
                continue;
            }
            body.ReportedBadPose = false;
            if (body.Colliders.Count > 0 && t.LossyScale != body.Colliders[0].BuiltScale)
            {
                RebuildShapes(body);
                ApplyMotionNow(body);
            }
            JBody b = body.Body;
            // A turn alone must not count as a move: a new position drops the solver's contact cache.
            bool moved = Vector3.DistanceSquared(b.Position, position) > 1e-8f;
            if (moved)
                b.Position = position;
            if (beforeStep && !moved && body.FreezeRotation && b.MotionType == MotionType.Dynamic && b.IsActive)
                Turn(b, Heading(rotation));
            else
                SetOrientation(b, body.FreezeRotation ? Heading(rotation) : rotation);
            if (body.Rigidbody == null)
                PutToSleep(b);
        }
    }

    private void WriteBackPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody body = _bodies[i];
            if (body.Rigidbody == null)
                continue;
            JBody b = body.Body;
            Vector3 position = b.Position;
            if (!IsFinite(position))
            {
                ReportBadPose(body, position, b.Orientation);
                continue;
            }
            Transform t = body.Owner.Transform;
            t.Position = position;
            if (!body.FreezeRotation)
                t.Rotation = b.Orientation;
            body.SyncedVersion = t.WorldVersion;
        }
    }

    // ---- Trigger contacts ----

    private struct TriggerPair
    {
        public long Key;
        public Collider A;
        public Collider B;

        // Per side: a hook may hide or destroy one side before the other has been told, and an exit is owed only
        // to a side that heard the enter.
        public bool ToldA;
        public bool ToldB;
    }

    private readonly struct TriggerEvent(in TriggerPair pair, bool enter)
    {
        public readonly TriggerPair Pair = pair;
        public readonly bool Enter = enter;
    }

    /// <summary>Called by the contact filter, during the solver's step, for every trigger pair found touching.</summary>
    private void RecordTrigger(Collider a, Collider b)
    {
        ColliderEntry? ea = a.Entry, eb = b.Entry;
        if (ea == null || eb == null)
            return;
        if (eb.Id < ea.Id)
        {
            (a, b) = (b, a);
            (ea, eb) = (eb, ea);
        }
        long key = ((long)ea.Id << 32) | (uint)eb.Id;
        ref TriggerPair slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_seenPairs, key, out bool exists);
        if (exists)
            return; // another triangle of the same ground, or another shape pair of the same colliders
        slot.Key = key;
        slot.A = a;
        slot.B = b;
        if (_pairs.TryGetValue(key, out TriggerPair earlier))
        {
            slot.ToldA = earlier.ToldA;
            slot.ToldB = earlier.ToldB;
        }
    }

    private void CollectTriggerChanges()
    {
        _events.Clear();
        foreach (KeyValuePair<long, TriggerPair> kv in _pairs)
        {
            if (_seenPairs.ContainsKey(kv.Key))
                continue;
            if (kv.Value.ToldA || kv.Value.ToldB)
                _events.Add(new TriggerEvent(kv.Value, enter: false));
        }
        foreach (KeyValuePair<long, TriggerPair> kv in _seenPairs)
        {
            if (!_pairs.ContainsKey(kv.Key))
                _events.Add(new TriggerEvent(kv.Value, enter: true));
        }
        (_pairs, _seenPairs) = (_seenPairs, _pairs);
        _seenPairs.Clear();
        // The books fill in the order the solver met the pairs, which follows its hash seed and so differs from process
        // to process; the hooks hear of them in the colliders' registration order instead (ends first, then starts).
        if (_events.Count > 1)
            _events.Sort(EventOrder);
    }

    private static readonly Comparison<TriggerEvent> EventOrder = (a, b) =>
        a.Enter != b.Enter ? (a.Enter ? 1 : -1) : a.Pair.Key.CompareTo(b.Pair.Key);

    private static readonly IComparer<TriggerPair> PairOrder = Comparer<TriggerPair>.Create((a, b) => a.Key.CompareTo(b.Key));

    private void DispatchTriggerEvents()
    {
        // Index loop: a hook may hide or destroy objects, which ends their contacts through RemoveCollider.
        for (int i = 0; i < _events.Count; i++)
        {
            TriggerPair p = _events[i].Pair;
            if (_events[i].Enter)
            {
                // Looked up afresh before each side: an earlier hook may have ended the contact.
                ref TriggerPair pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, p.Key);
                if (Unsafe.IsNullRef(ref pair) || pair.ToldA)
                    continue;
                pair.ToldA = true;
                Deliver(p.A, p.B, enter: true);
                pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, p.Key);
                if (Unsafe.IsNullRef(ref pair))
                    continue;
                pair.ToldB = true;
                Deliver(p.B, p.A, enter: true);
            }
            else
            {
                if (p.ToldA)
                    Deliver(p.A, p.B, enter: false);
                if (p.ToldB)
                    Deliver(p.B, p.A, enter: false);
            }
        }
    }

    /// <summary>Takes every contact of <paramref name="collider"/> out of the books into the ending list; returns where its part starts.</summary>
    private int TakeContactsOf(Collider collider)
    {
        int from = _ending.Count;
        foreach (KeyValuePair<long, TriggerPair> kv in _pairs)
        {
            if (ReferenceEquals(kv.Value.A, collider) || ReferenceEquals(kv.Value.B, collider))
                _ending.Add(kv.Value);
        }
        for (int i = from; i < _ending.Count; i++)
            _pairs.Remove(_ending[i].Key);
        // In registration order, not the solver's (see CollectTriggerChanges).
        if (_ending.Count - from > 1)
            _ending.Sort(from, _ending.Count - from, PairOrder);
        return from;
    }

    private void FireExits(int from, Collider removed)
    {
        // Hooks below may remove more colliders: theirs go after ours in the list and are gone again when they return.
        int to = _ending.Count;
        for (int i = from; i < to; i++)
        {
            TriggerPair pair = _ending[i];
            bool survivorIsA = !ReferenceEquals(pair.A, removed);
            if (survivorIsA ? pair.ToldA : pair.ToldB)
                Deliver(survivorIsA ? pair.A : pair.B, removed, enter: false);
        }
        _ending.RemoveRange(from, to - from);
    }

    private static void Deliver(Collider target, Collider other, bool enter)
    {
        GameObject owner = target.GameObject;
        List<Component> components = owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (owner.IsDestroyed || !owner.ActiveInHierarchy || owner.Scene == null)
                return;
            Component c = components[i];
            if (!c.IsAwake)
                continue;
            if (enter)
                c.CallOnTriggerEnter(other);
            else
                c.CallOnTriggerExit(other);
        }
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

    // ---- Helpers ----

    /// <summary>Sends a static body to sleep at once; it is still met by every simulated body.</summary>
    /// <remarks>
    /// The solver lets a static body sleep only after a step in which nothing began touching it. Under a roaming herd
    /// that step never comes, and the ground's thousands of triangles would have their bounds refreshed every step
    /// (a sixth of the step's time with 300 animals).
    /// </remarks>
    private void PutToSleep(JBody b)
    {
        if (b.IsActive)
            Solver.ForceSleepIsland(b.Island);
    }

    private static void SetOrientation(JBody b, Quaternion rotation)
    {
        Quaternion current = b.Orientation;
        if (MathF.Abs(Quaternion.Dot(current, rotation)) < 1f - 1e-7f)
            b.Orientation = rotation;
    }

    /// <summary>Turns an awake upright body as the solver turns one itself: its contacts and broad-phase entry stay.</summary>
    /// <remarks>
    /// The solver's own setter discards every contact of the body and re-inserts its shapes in the broad phase; with a
    /// herd turning every frame that doubled the narrow phase's work. Neither is needed here: an upright body's
    /// inertia does not depend on its heading (every turn is locked), the contacts are re-checked against the new
    /// pose by the step's narrow phase, and the step ends by refreshing the bounds of every awake body, within the
    /// margin its broad-phase entry already has.
    /// </remarks>
    private static void Turn(JBody b, Quaternion rotation)
    {
        ref RigidBodyData data = ref b.Data;
        if (MathF.Abs(Quaternion.Dot(data.Orientation, rotation)) < 1f - 1e-7f)
            data.Orientation = rotation;
    }

    /// <summary>The turn about the vertical axis alone: the way the transform faces, kept upright.</summary>
    internal static Quaternion Heading(Quaternion rotation)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-8f)
        {
            // Facing straight up or down: the top of the head shows the heading instead.
            Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
            forward = forward.Y < 0f ? up : -up;
        }
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }

    private static void ReportBadPose(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        if (body.ReportedBadPose)
            return;
        body.ReportedBadPose = true;
        Log.Warning($"PhysicsWorld: '{body.Owner.Name}' has a pose that is not finite (position {position}, rotation {rotation}); its body stays where it was.");
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Work on the solver that runs once: on a thread of its own when started, or on the caller's when finished first.</summary>
    private sealed class PendingShapes(Action work)
    {
        private readonly Task _task = new(work);
        private int _claimed;

        public void Start()
        {
            if (Interlocked.Exchange(ref _claimed, 1) == 0)
                _task.Start(TaskScheduler.Default);
        }

        public void Finish()
        {
            if (Interlocked.Exchange(ref _claimed, 1) == 0)
                _task.RunSynchronously(TaskScheduler.Default);
            _task.GetAwaiter().GetResult();
        }

        public void FinishIfStarted()
        {
            if (Interlocked.Exchange(ref _claimed, 1) != 0)
                _task.GetAwaiter().GetResult();
        }
    }

    /// <summary>Wraps the solver's own contact filter: trigger pairs are recorded and dropped, everything else passes on.</summary>
    private sealed class ContactFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter, IBroadPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // Which collider each shape is only matters when a trigger is on either side: not for an animal on the ground.
            if (shapeA.RigidBody?.Tag is PhysicsBody ba && shapeB.RigidBody?.Tag is PhysicsBody bb && (ba.HasTrigger || bb.HasTrigger))
            {
                Collider? a = ba.ColliderOf(shapeA);
                Collider? b = bb.ColliderOf(shapeB);
                if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
                {
                    world.RecordTrigger(a, b);
                    return false;
                }
            }
            return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb
                || sa.RigidBody?.Tag is not PhysicsBody a || sb.RigidBody?.Tag is not PhysicsBody b)
                return true;
            // Neither under another body's object, so neither under the other's: the usual pair (an animal and the
            // ground) costs two flags, not two walks up the hierarchy.
            if (!a.HasBodyAbove && !b.HasBodyAbove)
                return true;
            Transform ta = a.Owner.Transform, tb = b.Owner.Transform;
            // A collider carried under a body (a carcass on the player's back) never pushes its carrier.
            return !ta.IsChildOf(tb) && !tb.IsChildOf(ta);
        }
    }
}
