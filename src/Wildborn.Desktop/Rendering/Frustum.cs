using System.Numerics;

namespace Wildborn.Desktop;

/// <summary>The six planes of a view volume in world space, for throwing away what a camera or the sun cannot see.</summary>
/// <remarks>Planes point inwards and are normalised, so a plane's value at a point is its signed distance.</remarks>
internal struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>The volume that a world-to-clip matrix (OpenGL clip space, row vectors) keeps.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // A point is kept when -w <= x, y, z <= w; with row vectors each clip coordinate is a column of the matrix.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalise(w + x),
            _right = Normalise(w - x),
            _bottom = Normalise(w + y),
            _top = Normalise(w - y),
            _near = Normalise(w + z),
            _far = Normalise(w - z),
        };
    }

    private static Vector4 Normalise(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }

    /// <summary>False only when the whole sphere lies outside one of the planes (so some spheres near a corner pass too).</summary>
    public readonly bool Intersects(Vector3 centre, float radius)
    {
        var c = new Vector4(centre, 1f);
        return Vector4.Dot(_left, c) >= -radius
            && Vector4.Dot(_right, c) >= -radius
            && Vector4.Dot(_bottom, c) >= -radius
            && Vector4.Dot(_top, c) >= -radius
            && Vector4.Dot(_near, c) >= -radius
            && Vector4.Dot(_far, c) >= -radius;
    }

    /// <summary>A sphere around a mesh's local bounds, carried to world space by <paramref name="world"/> (any scale).</summary>
    public static (Vector3 Centre, float Radius) BoundingSphere(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        Vector3 centre = Vector3.Transform((min + max) * 0.5f, world);
        float radius = (max - min).Length() * 0.5f * MaxAxisScale(world);
        return (centre, radius);
    }

    /// <summary>The largest factor by which <paramref name="m"/> stretches a length: exact for rotation and scale, close under the
    /// slight shear of a rotated child of a non-uniformly scaled parent.</summary>
    public static float MaxAxisScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
