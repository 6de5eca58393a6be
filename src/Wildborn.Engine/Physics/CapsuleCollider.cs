using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wildborn.Engine;

/// <summary>An upright capsule (along the object's Y axis) of <see cref="Radius"/> and total <see cref="Height"/>, centred at <see cref="Center"/>.</summary>
/// <remarks>A height below twice the radius makes a sphere, as a capsule that short would be.</remarks>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;

    /// <summary>Radius in metres (default 0.5); scaled by the larger of the object's X and Z scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckPositive(value, "radius", MinimumSize);
            ShapeChanged();
        }
    }

    /// <summary>Total height in metres, caps included (default 2); scaled by the object's Y scale.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = CheckPositive(value, "height", MinimumSize);
            ShapeChanged();
        }
    }

    /// <summary>Centre of the capsule in the object's space (an animal whose origin is at its feet has it at half the height).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = CheckFinite(value, "center");
            ShapeChanged();
        }
    }

    internal override void BuildShapes(Vector3 scale, bool onMovingBody, List<RigidBodyShape> shapes)
    {
        Vector3 s = Vector3.Abs(scale);
        float r = MathF.Max(_radius * MathF.Max(s.X, s.Z), MinimumSize);
        float straight = MathF.Max(_height * s.Y - 2f * r, 0f);
        shapes.Add(Offset(new CapsuleShape(r, straight), _center * scale));
    }
}
