using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wildborn.Engine;

/// <summary>A sphere of <see cref="Radius"/> centred at <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    /// <summary>Radius in metres (default 0.5); scaled by the object's largest scale component.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckPositive(value, "radius", MinimumSize);
            ShapeChanged();
        }
    }

    /// <summary>Centre of the sphere in the object's space.</summary>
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
        float r = MathF.Max(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinimumSize);
        shapes.Add(Offset(new SphereShape(r), _center * scale));
    }
}
