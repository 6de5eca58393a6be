using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wildborn.Engine;

/// <summary>A box of <see cref="Size"/> centred at <see cref="Center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    /// <summary>Full extents in metres along the object's axes; each must be positive (default 1 × 1 × 1).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            Vector3 checkedSize = new(
                float.IsFinite(value.X) && value.X > 0f ? value.X : MinimumSize,
                float.IsFinite(value.Y) && value.Y > 0f ? value.Y : MinimumSize,
                float.IsFinite(value.Z) && value.Z > 0f ? value.Z : MinimumSize);
            if (checkedSize != value)
                Log.Warning($"BoxCollider on '{GameObject?.Name}': size {value} has an extent that is not a positive size; using {checkedSize}.");
            _size = checkedSize;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the box in the object's space.</summary>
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
        Vector3 size = Vector3.Max(_size * s, new Vector3(MinimumSize));
        shapes.Add(Offset(new BoxShape(size.X, size.Y, size.Z), _center * scale));
    }
}
