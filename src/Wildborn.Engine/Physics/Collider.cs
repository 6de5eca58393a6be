using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wildborn.Engine;

/// <summary>A collision shape on a scene object.</summary>
/// <remarks>
/// On an object with a <see cref="Rigidbody"/> the collider is part of that body and moves with it. Without one it is
/// static and follows its transform wherever game code puts it (re-parenting included), checked before every step.
/// A trigger generates no forces; contacts between a trigger and any other collider reach
/// <c>OnTriggerEnter</c>/<c>OnTriggerExit</c> of every component on both objects, once per begin and once per end.
/// Hiding, disabling or destroying a collider ends its contacts: the other side gets its exit hook, the removed side
/// none. The shape is scaled by the object's lossy scale.
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private ColliderEntry? _entry;

    /// <summary>Generates no forces and reports contacts through the trigger hooks instead; may change at run time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            Entry?.World.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The layer of this collider's object (see <see cref="Layers"/>).</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The rigid body on the same object that moves this collider, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => GameObject?.GetComponent<Rigidbody>();

    /// <summary>The registration in a world, or null while not in one.</summary>
    /// <remarks>Checked against its owner: a copy made by instantiation shares the original's reference until it registers itself.</remarks>
    internal ColliderEntry? Entry
    {
        get => _entry != null && ReferenceEquals(_entry.Collider, this) ? _entry : null;
        set => _entry = value;
    }

    protected override void OnEnable() => Engine.World.AddCollider(this);

    protected override void OnDisable() => Entry?.World.RemoveCollider(this);

    protected override void OnDestroy() => Entry?.World.RemoveCollider(this);

    /// <summary>Appends this collider's shapes, in the body's space, for an object of lossy scale <paramref name="scale"/>.</summary>
    /// <param name="scale">The object's lossy scale.</param>
    /// <param name="onMovingBody">The object has a rigid body.</param>
    /// <param name="shapes">Receives the shapes; none is a valid answer.</param>
    internal abstract void BuildShapes(Vector3 scale, bool onMovingBody, List<RigidBodyShape> shapes);

    /// <summary>Whether a static body's shapes for this collider may be made and put into the solver on a thread of their own.</summary>
    /// <remarks>Only for work that reads nothing but the collider's own lists and logs nothing: the world waits for it before it is next used.</remarks>
    internal virtual bool BuildsOffThread(Vector3 scale) => false;

    /// <summary>Rebuilds the shapes after a size or offset changed.</summary>
    private protected void ShapeChanged() => Entry?.World.RebuildCollider(this);

    /// <summary>The shape with a local offset, or the shape itself when there is none.</summary>
    private protected static RigidBodyShape Offset(RigidBodyShape shape, Vector3 center)
        => center == Vector3.Zero ? shape : new TransformedShape(shape, center);

    private protected float CheckPositive(float value, string what, float fallback)
    {
        if (float.IsFinite(value) && value > 0f)
            return value;
        Log.Warning($"{GetType().Name} on '{GameObject?.Name}': {what} {value} is not a positive size; using {fallback}.");
        return fallback;
    }

    private protected Vector3 CheckFinite(Vector3 value, string what)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z))
            return value;
        Log.Warning($"{GetType().Name} on '{GameObject?.Name}': {what} {value} is not finite; using (0, 0, 0).");
        return Vector3.Zero;
    }

    /// <summary>The smallest extent a shape gets, in metres, when it was given none.</summary>
    private protected const float MinimumSize = 0.01f;
}
