using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wildborn.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wildborn.Benchmarks;

/// <summary>
/// The battle frame beside a bare Jitter2 world that steps the same bodies: what the engine and all game logic cost
/// on top of the physics they drive.
/// </summary>
/// <remarks>
/// <para>The bare world is copied, body by body and shape by shape, from the battle's own solver once it has settled:
/// the same boxes, capsule, trigger volumes and terrain triangles at the same poses, masses and motion settings; a
/// filter of the plainest kind (a set of the trigger shapes) keeps triggers from pushing. The battle then plays <see cref="Recorded"/> frames
/// while the velocity of every moving body is written down after each step; the bare world replays those velocities
/// step by step (keeping its own fall), so its bodies walk the battle's paths and meet as they met, and it goes back
/// to the copied poses at the end of the recording.</para>
/// <para>Both run one 0.02 s step a frame; the figures are per frame, averaged over whole recordings. The bare world's
/// static bodies (the ground) are sent to sleep at the start of every replay, as the engine sends its own: left awake,
/// the ground's thousands of triangles have their bounds refreshed every step until the solver happens to let them
/// sleep, and the bare step swings between 1.5 and 7 ms with 300 animals. The ratio column is the bare step over the
/// battle frame.</para>
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
public class SimulationBenchmarks
{
    private const int Recorded = 500;

    private BattleRig _rig = null!;
    private World _bare = null!;
    private JBody[] _moving = Array.Empty<JBody>();
    private (JVector Position, JQuaternion Orientation)[] _start = Array.Empty<(JVector, JQuaternion)>();
    private JVector[] _velocities = Array.Empty<JVector>(); // [step * moving + body]
    private int _step;
    private readonly List<JBody> _statics = new();
    private readonly HashSet<RigidBodyShape> _triggers = new(ReferenceEqualityComparer.Instance);

    /// <summary>What a bare Jitter2 program needs at the least to have triggers: their contacts are dropped.</summary>
    private sealed class TriggerFilter(HashSet<RigidBodyShape> triggers) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
            => !triggers.Contains(shapeA) && !triggers.Contains(shapeB);
    }

    [Params(30, 100, 300)]
    public int Enemies;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new BattleRig(Enemies);
        World source = SolverOf(_rig.Engine.World);
        _bare = new World { Gravity = source.Gravity };
        _bare.NarrowPhaseFilter = new TriggerFilter(_triggers);
        var from = new List<JBody>();
        var to = new List<JBody>();
        foreach (JBody b in source.RigidBodies)
        {
            if (b == source.NullBody || b.Tag is not PhysicsBody owner)
                continue;
            JBody copy = Copy(b, owner, _bare);
            if (copy.Shapes.Count == 0)
                _bare.Remove(copy);
            else if (copy.MotionType != MotionType.Static)
            {
                from.Add(b);
                to.Add(copy);
            }
        }
        _moving = to.ToArray();
        foreach (JBody b in _bare.RigidBodies)
        {
            if (b.MotionType == MotionType.Static && b != _bare.NullBody)
                _statics.Add(b);
        }
        _start = _moving.Select(b => (b.Position, b.Orientation)).ToArray();

        // The battle's paths: bodies the game destroys meanwhile (eaten) stand still in the copy.
        _velocities = new JVector[Recorded * _moving.Length];
        for (int step = 0; step < Recorded; step++)
        {
            _rig.PlayOneFrame();
            for (int i = 0; i < from.Count; i++)
                _velocities[step * _moving.Length + i] = from[i].IsValid ? from[i].Velocity : JVector.Zero;
        }
        for (int i = 0; i < Recorded; i++)
            BareStep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rig.Dispose();
        _bare.Dispose();
    }

    // Whole recordings per invocation: the bare world's cost swings with where in its replay it is (crowds form and
    // part), so an iteration that ended mid-replay would say more about where it ended than about the world.
    [Benchmark(Baseline = true, Description = "battle frame", OperationsPerInvoke = Recorded)]
    public void BattleFrame()
    {
        for (int i = 0; i < Recorded; i++)
            _rig.PlayOneFrame();
    }

    [Benchmark(Description = "bare Jitter2 step", OperationsPerInvoke = Recorded)]
    public void BareReplay()
    {
        for (int i = 0; i < Recorded; i++)
            BareStep();
    }

    private void BareStep()
    {
        if (_step == Recorded || _step == 0)
        {
            _step = 0;
            for (int i = 0; i < _moving.Length; i++)
            {
                _moving[i].Position = _start[i].Position;
                _moving[i].Orientation = _start[i].Orientation;
            }
            foreach (JBody b in _statics)
            {
                if (b.IsActive)
                    _bare.ForceSleepIsland(b.Island);
            }
        }
        int row = _step++ * _moving.Length;
        for (int i = 0; i < _moving.Length; i++)
        {
            JBody b = _moving[i];
            JVector v = _velocities[row + i];
            b.Velocity = new JVector(v.X, b.Velocity.Y, v.Z);
        }
        _bare.Step(BattleRig.Frame, false);
    }
    private static World SolverOf(PhysicsWorld world)
        => typeof(PhysicsWorld).GetField("_solver", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(world) as World
           ?? throw new InvalidOperationException("The battle's physics world has no solver.");

    private JBody Copy(JBody b, PhysicsBody owner, World into)
    {
        JBody c = into.CreateRigidBody();
        var shapes = new List<RigidBodyShape>();
        foreach (RigidBodyShape shape in b.Shapes)
        {
            RigidBodyShape copy = CopyShape(shape);
            if (owner.ColliderOf(shape) is { IsTrigger: true })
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
        c.MotionType = b.MotionType;
        // As the engine sets them (the solver's own getter overflows on "never").
        c.DeactivationTime = b.MotionType == MotionType.Static ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        c.AffectedByGravity = b.AffectedByGravity;
        c.AllowedMotion = b.AllowedMotion;
        if (b.MotionType == MotionType.Dynamic)
            c.SetMassInertia(b.Mass);
        if (b.MotionType != MotionType.Static)
            c.Velocity = b.Velocity;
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
}
