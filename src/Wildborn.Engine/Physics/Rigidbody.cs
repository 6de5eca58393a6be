using System.Numerics;

namespace Wildborn.Engine;

/// <summary>Makes its object a simulated body: gravity, contacts and velocity move it, and its pose is written to the transform after each step.</summary>
/// <remarks>
/// The colliders on the same object are its shape. Game code may still place the object through its transform at any
/// time (a teleport, or turning a velocity-driven animal): the world reads the change before the next step.
/// Hiding the object takes the body out of the world and showing it puts it back at the transform (at rest); destroying
/// the component or the object removes it for good.
/// </remarks>
public sealed class Rigidbody : Component
{
    private PhysicsBody? _body;
    private Vector3 _velocity;
    private bool _useGravity = true;
    private float _mass = 1f;
    private bool _freezeRotation = true;
    private bool _isKinematic;

    /// <summary>World velocity in metres per second.</summary>
    /// <remarks>Setting it every step drives a walking animal; read the current value to keep what gravity built up.</remarks>
    public Vector3 Velocity
    {
        get
        {
            PhysicsBody? body = Registration;
            return body != null ? body.World.VelocityOf(body) : _velocity;
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Log.Warning($"Rigidbody on '{GameObject?.Name}': velocity {value} is not finite; ignored.");
                return;
            }
            _velocity = value;
            PhysicsBody? body = Registration;
            if (body != null)
                body.World.SetVelocity(body, value);
        }
    }

    /// <summary>Whether the world's gravity pulls this body (default true).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Reapply();
        }
    }

    /// <summary>Mass in kilograms (default 1); must be positive and finite.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Rigidbody on '{GameObject?.Name}': mass {value} is not a positive mass; keeping {_mass}.");
                return;
            }
            _mass = value;
            Reapply();
        }
    }

    /// <summary>Keeps the body upright (default true, as animals stand): contacts never turn it, the transform's own rotation is kept, and the collider shapes follow the transform's heading.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            Reapply();
        }
    }

    /// <summary>Moved only by game code (its transform or <see cref="Velocity"/>), never by contacts or gravity; it still pushes simulated bodies.</summary>
    /// <remarks>It meets simulated bodies only: static colliders and triggers, and other kinematic bodies, it passes through without a contact.</remarks>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            Reapply();
        }
    }

    /// <summary>The velocity kept while the body is not in a world; given to it when it joins.</summary>
    internal Vector3 PendingVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The body this component drives, or null while it is not in a world.</summary>
    internal PhysicsBody? Registration
    {
        get => _body != null && ReferenceEquals(_body.Rigidbody, this) ? _body : null;
        set => _body = value;
    }

    protected override void OnEnable() => Engine.World.AddRigidbody(this);

    protected override void OnDisable() => Registration?.World.RemoveRigidbody(this);

    protected override void OnDestroy() => Registration?.World.RemoveRigidbody(this);

    private void Reapply()
    {
        PhysicsBody? body = Registration;
        body?.World.ApplyMotion(body);
    }
}
