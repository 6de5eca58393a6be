using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wildborn.Engine;

public sealed partial class PhysicsWorld
{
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
}
