using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wildborn.Engine;

/// <summary>The one solver body of a scene object: its colliders' shapes, moved by the solver when the object has a <see cref="Rigidbody"/>, static otherwise.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, GameObject owner, JBody body)
    {
        World = world;
        Owner = owner;
        Body = body;
    }

    public readonly PhysicsWorld World;
    public readonly GameObject Owner;
    public readonly JBody Body;
    public readonly List<ColliderEntry> Colliders = new();

    /// <summary>The shown, enabled rigid body of the owner, or null for a static body.</summary>
    public Rigidbody? Rigidbody;

    /// <summary>Place in the world's body list (swap-removed).</summary>
    public int Index;

    /// <summary>The owner transform's world version when the body and the transform last agreed.</summary>
    public uint SyncedVersion;

    /// <summary>One of the colliders is a trigger: only then does the contact filter need to know which collider a shape is.</summary>
    public bool HasTrigger { get; private set; }

    public void RefreshHasTrigger()
    {
        bool any = false;
        for (int i = 0; i < Colliders.Count; i++)
            any |= Colliders[i].Collider.IsTrigger;
        HasTrigger = any;
    }

    /// <summary>Some ancestor of the owner has a body of its own (as of the world's last look at the hierarchy).</summary>
    public bool HasBodyAbove;

    /// <summary>Set once a bad pose has been reported, so that a broken transform logs one line and not one a step.</summary>
    public bool ReportedBadPose;

    public bool FreezeRotation => Rigidbody?.FreezeRotation ?? false;

    public bool IsEmpty => Rigidbody == null && Colliders.Count == 0;

    public Collider? ColliderOf(RigidBodyShape shape)
    {
        if (shape is MeshTriangleShape triangle)
            return triangle.Owner;
        if (Colliders.Count == 1)
            return Colliders[0].Collider;
        for (int i = 0; i < Colliders.Count; i++)
        {
            List<RigidBodyShape> shapes = Colliders[i].Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                if (ReferenceEquals(shapes[k], shape))
                    return Colliders[i].Collider;
            }
        }
        return null;
    }
}

/// <summary>A collider's registration: the body it belongs to, its shapes and its contact key.</summary>
internal sealed class ColliderEntry
{
    public ColliderEntry(Collider collider, PhysicsBody body, int id)
    {
        Collider = collider;
        Body = body;
        Id = id;
    }

    public PhysicsWorld World => Body.World;
    public readonly Collider Collider;
    public readonly PhysicsBody Body;

    /// <summary>Unique per registration, so that a collider shown again starts its contacts afresh.</summary>
    public readonly int Id;

    public readonly List<RigidBodyShape> Shapes = new();

    /// <summary>The owner's lossy scale the shapes were built with.</summary>
    public Vector3 BuiltScale;
}
