using System.Diagnostics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wildborn.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wildborn.Benchmarks;

/// <summary>
/// A plain Jitter2 world copied from the battle's solver as it stands, which then replays the battle's own frames:
/// the same physics with no engine and no game around it.
/// </summary>
/// <remarks>
/// <para>Copied: every body with its shapes (boxes, capsules, spheres, the terrain's triangles on the same meshes and
/// their adjacency), poses, velocities, mass and inertia, friction, restitution, damping, allowed motion, gravity,
/// sleeping (static bodies asleep, as the engine keeps them; moving ones never) and the world's solver settings.</para>
/// <para>Filters as a bare program with triggers and ground triangles needs them: a narrow-phase filter that keeps
/// the trigger shapes' contacts out of the solver, notes the touching pairs for enter and exit, and hands every other
/// contact to Jitter2's own default (<see cref="TriangleEdgeCollisionFilter"/>, which the engine keeps too); a
/// broad-phase filter that keeps a body apart from the colliders it carries (a group number per family, where the
/// engine walks the hierarchy).</para>
/// <para>While the battle plays the frames to be replayed, <see cref="Record"/> hooks its solver's pre-step and writes
/// down, for every step, the velocities of the moving bodies and the poses of the static ones (triggers that follow
/// an animal); <see cref="ReplayStep"/> puts them into the copy and steps. So both step the same bodies along the same
/// paths; what the replay leaves out is the engine's turning of bodies (their orientation stays as copied), which is
/// the engine's work, not the physics'.</para>
/// </remarks>
internal sealed class BareWorld : IDisposable
{
    private readonly World _source;
    private readonly int _sourceBodies;
    private readonly JBody[] _sourceMoving, _copyMoving, _sourceStatic, _copyStatic;
    private readonly MotionType[] _motion;
    private readonly TriggerFilter _triggers;
    private readonly World.WorldStep _onPreStep;
    private JVector[] _velocity = [], _angular = [], _staticPosition = [];
    private JQuaternion[] _staticOrientation = [];
    private int _frames, _recorded, _replayed;
    private long _recordingTicks;

    private BareWorld(World source)
    {
        _source = source;
        _onPreStep = _ => RecordStep();
        World = new World
        {
            Gravity = source.Gravity,
            SubstepCount = source.SubstepCount,
            SolverIterations = source.SolverIterations,
            AllowDeactivation = source.AllowDeactivation,
            EnableAuxiliaryContactPoints = source.EnableAuxiliaryContactPoints,
            PersistentContactManifold = source.PersistentContactManifold,
            SolveMode = source.SolveMode,
        };
        INarrowPhaseFilter edges = World.NarrowPhaseFilter as TriangleEdgeCollisionFilter
                                   ?? throw new InvalidOperationException("Jitter2's default contact filter is no longer the triangle-edge one.");
        _triggers = new TriggerFilter(edges);
        World.NarrowPhaseFilter = _triggers;
        World.BroadPhaseFilter = new FamilyFilter();

        var sourceMoving = new List<JBody>();
        var copyMoving = new List<JBody>();
        var sourceStatic = new List<JBody>();
        var copyStatic = new List<JBody>();
        var families = new Dictionary<PhysicsBody, Family>();
        var byOwner = new Dictionary<GameObject, PhysicsBody>();
        foreach (JBody b in source.RigidBodies)
        {
            if (b.Tag is PhysicsBody owner)
                byOwner[owner.Owner] = owner;
        }
        _sourceBodies = source.RigidBodies.Count;
        foreach (JBody b in source.RigidBodies)
        {
            if (b == source.NullBody)
                continue;
            JBody c = Copy(b);
            if (b.Tag is PhysicsBody owner)
                c.Tag = FamilyOf(owner, byOwner, families);
            (b.MotionType == MotionType.Static ? sourceStatic : sourceMoving).Add(b);
            (b.MotionType == MotionType.Static ? copyStatic : copyMoving).Add(c);
        }
        _sourceMoving = sourceMoving.ToArray();
        _copyMoving = copyMoving.ToArray();
        _sourceStatic = sourceStatic.ToArray();
        _copyStatic = copyStatic.ToArray();
        _motion = _sourceMoving.Select(b => b.MotionType).ToArray();
        foreach (JBody c in _copyStatic)
        {
            if (c.IsActive)
                World.ForceSleepIsland(c.Island);
        }
        SettlePairs();
    }

    /// <summary>
    /// Drops the pairs of sleeping static shapes found while the copy was built (the water volumes over the ground's
    /// triangles, about 2,000), as the battle's long-running world has dropped its own: the solver prunes only a few
    /// a step, and until then the narrow phase walks thousands of pairs the battle no longer has.
    /// </summary>
    private void SettlePairs()
    {
        DynamicTree tree = World.DynamicTree;
        int before = tree.HashSetInfo.Item2;
        for (int calm = 0, i = 0; calm < 64 && i < 1_000_000; i++)
        {
            PruneInvalidPairs(tree);
            int now = tree.HashSetInfo.Item2;
            calm = now == before ? calm + 1 : 0;
            before = now;
        }
    }

    public World World { get; }

    /// <summary>Bodies of each kind: what the two sides step.</summary>
    public (int Dynamic, int Kinematic, int Static, int TriggerShapes, int Shapes) Census
        => (_motion.Count(m => m == MotionType.Dynamic), _motion.Count(m => m == MotionType.Kinematic), _copyStatic.Length,
            _triggers.Count, World.RigidBodies.Sum(b => b.Shapes.Count));

    /// <summary>The frame at which the battle's world stopped being the one copied (a body gone or changed), or -1.</summary>
    public int ChangedAtStep { get; private set; } = -1;

    /// <summary>Trigger pairs that began touching over the replay, as a bare program with triggers would count them.</summary>
    public int TriggerEnters => _triggers.Enters;

    /// <summary>A copy of <paramref name="source"/> as it stands now.</summary>
    public static BareWorld CopyOf(World source) => new(source);

    /// <summary>Starts writing down the next <paramref name="frames"/> steps of the source world.</summary>
    public void Record(int frames)
    {
        _frames = frames;
        _recorded = _replayed = 0;
        _recordingTicks = 0;
        ChangedAtStep = -1;
        Grow(ref _velocity, frames * _sourceMoving.Length);
        Grow(ref _angular, frames * _sourceMoving.Length);
        Grow(ref _staticPosition, frames * _sourceStatic.Length);
        Grow(ref _staticOrientation, frames * _sourceStatic.Length);
        _source.PreStep += _onPreStep;
    }

    /// <summary>Stops writing; the steps written are the ones <see cref="ReplayStep"/> plays.</summary>
    public void StopRecording()
    {
        _source.PreStep -= _onPreStep;
        if (_recorded != _frames)
            throw new InvalidOperationException($"The battle stepped its physics {_recorded} times in {_frames} frames.");
    }

    /// <summary>Plays the next recorded step in the copy.</summary>
    public void ReplayStep()
    {
        int step = _replayed++;
        int row = step * _copyStatic.Length;
        for (int i = 0; i < _copyStatic.Length; i++)
        {
            JBody c = _copyStatic[i];
            JVector p = _staticPosition[row + i];
            JQuaternion q = _staticOrientation[row + i];
            bool moved = false;
            if ((c.Position - p).LengthSquared() > 1e-8f)
            {
                c.Position = p;
                moved = true;
            }
            if (MathF.Abs(JQuaternion.Dot(c.Orientation, q)) < 1f - 1e-7f)
            {
                c.Orientation = q;
                moved = true;
            }
            if (moved && c.IsActive)
                World.ForceSleepIsland(c.Island);
        }
        row = step * _copyMoving.Length;
        for (int i = 0; i < _copyMoving.Length; i++)
        {
            JBody c = _copyMoving[i];
            c.Velocity = _velocity[row + i];
            if (c.AllowedMotion != MotionAxes.Linear)
                c.AngularVelocity = _angular[row + i];
        }
        World.Step(BattleRig.Frame, false);
        _triggers.EndStep();
    }

    /// <summary>Mean distance, in metres, between each moving body of the copy and its source now.</summary>
    public double Drift()
    {
        double sum = 0;
        int n = 0;
        for (int i = 0; i < _sourceMoving.Length; i++)
        {
            if (!_sourceMoving[i].IsValid)
                continue;
            sum += (_sourceMoving[i].Position - _copyMoving[i].Position).Length();
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }

    public void Dispose()
    {
        _source.PreStep -= _onPreStep;
        World.Dispose();
    }

    /// <summary>Time the recording took inside the battle's steps, in milliseconds, over the last recording.</summary>
    public double RecordingMilliseconds => Stopwatch.GetElapsedTime(0, _recordingTicks).TotalMilliseconds;

    private void RecordStep()
    {
        long start = Stopwatch.GetTimestamp();
        RecordStepUntimed();
        _recordingTicks += Stopwatch.GetTimestamp() - start;
    }

    private void RecordStepUntimed()
    {
        if (_recorded >= _frames)
            return;
        int step = _recorded++;
        int row = step * _sourceMoving.Length;
        if (ChangedAtStep < 0 && _source.RigidBodies.Count != _sourceBodies)
            ChangedAtStep = step;
        for (int i = 0; i < _sourceMoving.Length; i++)
        {
            JBody b = _sourceMoving[i];
            if (!b.IsValid || b.MotionType != _motion[i])
            {
                if (ChangedAtStep < 0)
                    ChangedAtStep = step;
                continue;
            }
            _velocity[row + i] = b.Velocity;
            _angular[row + i] = b.AngularVelocity;
        }
        row = step * _sourceStatic.Length;
        for (int i = 0; i < _sourceStatic.Length; i++)
        {
            JBody b = _sourceStatic[i];
            if (!b.IsValid)
            {
                if (ChangedAtStep < 0)
                    ChangedAtStep = step;
                continue;
            }
            _staticPosition[row + i] = b.Position;
            _staticOrientation[row + i] = b.Orientation;
        }
    }

    private JBody Copy(JBody b)
    {
        JBody c = World.CreateRigidBody();
        var shapes = new List<RigidBodyShape>(b.Shapes.Count);
        foreach (RigidBodyShape shape in b.Shapes)
        {
            RigidBodyShape copy = CopyShape(shape);
            if (b.Tag is PhysicsBody owner && owner.ColliderOf(shape) is { IsTrigger: true })
                _triggers.Add(copy);
            shapes.Add(copy);
        }
        if (shapes.Count > 0)
            c.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        c.Position = b.Position;
        c.Orientation = b.Orientation;
        c.Damping = b.Damping;
        c.Friction = b.Friction;
        c.Restitution = b.Restitution;
        c.EnableGyroscopicForces = b.EnableGyroscopicForces;
        c.EnableCcd = b.EnableCcd;
        c.MotionType = b.MotionType;
        // As the engine sets them (the solver's own getter overflows on "never").
        c.DeactivationTime = b.MotionType == MotionType.Static ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        c.DeactivationThreshold = b.DeactivationThreshold;
        c.AffectedByGravity = b.AffectedByGravity;
        if (b.MotionType == MotionType.Dynamic)
        {
            JSymmetricMatrix inverseInertia = b.InverseInertia;
            c.SetMassInertia(inverseInertia, 1f / b.Mass, setAsInverse: true);
        }
        c.AllowedMotion = b.AllowedMotion;
        if (b.MotionType != MotionType.Static)
        {
            c.Velocity = b.Velocity;
            c.AngularVelocity = b.AngularVelocity;
        }
        return c;
    }

    private static RigidBodyShape CopyShape(RigidBodyShape shape) => shape switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        TransformedShape t => new TransformedShape(CopyShape(t.OriginalShape), t.Translation, t.Transformation),
        TriangleShape tri => new TriangleShape(tri.Mesh, tri.Index),
        _ => throw new NotSupportedException($"No copy for a {shape.GetType().Name}."),
    };

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PruneInvalidPairs")]
    private static extern void PruneInvalidPairs(DynamicTree tree);

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length)
            array = new T[length];
    }

    /// <summary>The bodies that must not touch each other: one that carries colliders under it, and those colliders.</summary>
    private sealed class Family;

    private static Family FamilyOf(PhysicsBody body, Dictionary<GameObject, PhysicsBody> byOwner, Dictionary<PhysicsBody, Family> families)
    {
        // The outermost body above this one (or this one) names the family.
        PhysicsBody top = body;
        for (Transform? t = body.Owner.Transform.Parent; t != null; t = t.Parent)
        {
            if (byOwner.TryGetValue(t.GameObject, out PhysicsBody? above))
                top = above;
        }
        if (!families.TryGetValue(top, out Family? family))
            families[top] = family = new Family();
        return family;
    }

    private sealed class FamilyFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            => proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
               || a.RigidBody.Tag is not Family fa || !ReferenceEquals(fa, b.RigidBody.Tag);
    }

    /// <summary>Trigger shapes push nothing; the pairs they touch are noted per step, and the rest goes to Jitter2's default.</summary>
    private sealed class TriggerFilter(INarrowPhaseFilter inner) : INarrowPhaseFilter
    {
        private readonly HashSet<RigidBodyShape> _shapes = new(ReferenceEqualityComparer.Instance);
        private HashSet<(ulong, ulong)> _touching = new(), _touched = new();

        public int Count => _shapes.Count;
        public int Enters { get; private set; }

        public void Add(RigidBodyShape shape) => _shapes.Add(shape);

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (_shapes.Contains(shapeA) || _shapes.Contains(shapeB))
            {
                ulong a = shapeA.RigidBody.RigidBodyId, b = shapeB.RigidBody.RigidBodyId;
                _touching.Add(a < b ? (a, b) : (b, a));
                return false;
            }
            return inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }

        public void EndStep()
        {
            foreach ((ulong, ulong) pair in _touching)
            {
                if (!_touched.Contains(pair))
                    Enters++;
            }
            (_touched, _touching) = (_touching, _touched);
            _touching.Clear();
        }
    }
}
