using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>Recolours one triangle of a part from where it sits in the model: stripes, spots, a pale belly.</summary>
/// <param name="centroid">The triangle's centre, in the model's space at rest.</param>
/// <param name="normal">Its outward normal.</param>
/// <param name="color">The part's own colour.</param>
internal delegate Color Paint(Vector3 centroid, Vector3 normal, Color color);

/// <summary>A joint of a rig: a child transform of the model that a group of vertices follows.</summary>
internal sealed class RigJoint
{
    public RigJoint(string path, int index, Transform transform, Vector3 pivot)
    {
        Path = path;
        Index = index;
        Transform = transform;
        Pivot = pivot;
    }

    /// <summary>Slash path from the model object, as clips address it.</summary>
    public string Path { get; }

    /// <summary>Index in the skin's joint array.</summary>
    public int Index { get; }

    public Transform Transform { get; }

    /// <summary>Where the joint turns, in the model's space at rest.</summary>
    public Vector3 Pivot { get; }

    /// <summary>The joint's local position at rest, which position keys are written against.</summary>
    public Vector3 RestPosition => Transform.LocalPosition;
}

/// <summary>
/// Builds one articulated animal: the joint objects under a detached model object, and one rigidly skinned,
/// flat-shaded mesh in the rest pose, so that the animal draws in one call however many parts it has.
/// </summary>
/// <remarks>
/// Parts are placed in the model's own space with the joints unturned, each bound to one joint. Primitive parts are
/// closed shells (caps on every frustum), so each one faces outwards on its own and the whole model can be checked
/// shell by shell.
/// </remarks>
internal sealed class AnimalRig
{
    private readonly List<RigJoint> _joints = new();
    private readonly MeshBuilder _mesh = new();
    private readonly MeshBuilder _coarse = new();
    private readonly MeshBuilder _scratch = new();

    /// <summary>Distance from the camera from which an animal is drawn with its coarser mesh: rounder parts with about
    /// a third fewer sides, boxes and plates as they are.</summary>
    /// <remarks>At 40 m a metre is 16 pixels of a 720-line window: a deer is some 25 pixels high.</remarks>
    public const float CoarseFrom = 40f;

    public AnimalRig(string modelName, int layer)
    {
        Model = new GameObject(modelName) { Layer = layer };
    }

    public GameObject Model { get; }

    /// <summary>Adds a joint under <paramref name="parent"/> (the model when null) turning about <paramref name="pivot"/>.</summary>
    public RigJoint Joint(string name, RigJoint? parent, Vector3 pivot)
    {
        if (_joints.Count >= SkinnedMeshRenderer.MaxJoints)
            throw new InvalidOperationException($"Model '{Model.Name}': more than {SkinnedMeshRenderer.MaxJoints} joints.");
        var obj = new GameObject(name) { Layer = Model.Layer };
        obj.Transform.SetParent(parent?.Transform ?? Model.Transform, false);
        obj.Transform.LocalPosition = pivot - (parent?.Pivot ?? Vector3.Zero);
        var joint = new RigJoint(parent == null ? name : parent.Path + "/" + name, _joints.Count, obj.Transform, pivot);
        _joints.Add(joint);
        return joint;
    }

    /// <summary>An ellipsoid part; <paramref name="rotation"/> turns it about its centre.</summary>
    public void Ellipsoid(RigJoint joint, Vector3 center, Vector3 radii, Color color, int rings = 5, int segments = 8,
        Quaternion? rotation = null, Paint? paint = null)
    {
        _scratch.Clear();
        _scratch.Transform = Placement(center, rotation ?? Quaternion.Identity);
        _scratch.Ellipsoid(Vector3.Zero, radii, rings, segments, color);
        Commit(joint, paint, _mesh);
        _scratch.Transform = Placement(center, rotation ?? Quaternion.Identity);
        _scratch.Ellipsoid(Vector3.Zero, radii, Fewer(rings, 2), Fewer(segments, 4), color);
        Commit(joint, paint, _coarse);
    }

    /// <summary>About two thirds of <paramref name="n"/> sides or rings, and at least <paramref name="least"/>.</summary>
    private static int Fewer(int n, int least) => Math.Max(least, Math.Min(n, (n * 2 + 2) / 3));

    /// <summary>A box part; <paramref name="rotation"/> turns it about its centre.</summary>
    public void Box(RigJoint joint, Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, Paint? paint = null)
    {
        _scratch.Clear();
        _scratch.Transform = Placement(center, rotation ?? Quaternion.Identity);
        _scratch.Box(Vector3.Zero, size, color);
        Commit(joint, paint, _mesh, _coarse);
    }

    /// <summary>A capped frustum from <paramref name="from"/> to <paramref name="to"/> (a leg bone, a neck, a horn); a <paramref name="toRadius"/> of 0 makes a cone.</summary>
    public void Limb(RigJoint joint, Vector3 from, Vector3 to, float fromRadius, float toRadius, Color color, int sides = 6, Paint? paint = null)
    {
        Vector3 d = to - from;
        float length = d.Length();
        if (length < 1e-5f)
            return;
        _scratch.Clear();
        _scratch.Transform = Placement(from, FromUp(d / length));
        _scratch.Frustum(Vector3.Zero, fromRadius, toRadius, length, sides, color, color);
        Commit(joint, paint, _mesh);
        _scratch.Transform = Placement(from, FromUp(d / length));
        _scratch.Frustum(Vector3.Zero, fromRadius, toRadius, length, Fewer(sides, 3), color, color);
        Commit(joint, paint, _coarse);
    }

    /// <summary>A horn or tusk bending through <paramref name="points"/>, thinning from <paramref name="baseRadius"/> to a point.</summary>
    public void Horn(RigJoint joint, Vector3[] points, float baseRadius, Color color, int sides = 5)
    {
        int n = points.Length - 1;
        for (int i = 0; i < n; i++)
        {
            float r0 = baseRadius * (1f - (float)i / n);
            float r1 = baseRadius * (1f - (float)(i + 1) / n);
            // A sleeve overlaps the next one a little, so the bend shows no gap on its outer side.
            Vector3 to = i + 1 < n ? points[i + 1] + (points[i + 1] - points[i]) * 0.08f : points[i + 1];
            Limb(joint, points[i], to, r0, i + 1 < n ? r1 : 0f, color, sides);
        }
    }

    /// <summary>
    /// A flat plate of <paramref name="thickness"/> over a convex <paramref name="outline"/> (a wing membrane, an
    /// antler palm, an ear), closed on every side.
    /// </summary>
    public void Plate(RigJoint joint, Vector3[] outline, float thickness, Color color, Paint? paint = null)
    {
        if (outline.Length < 3)
            return;
        Vector3 normal = Vector3.Zero;
        Vector3 middle = Vector3.Zero;
        for (int i = 0; i < outline.Length; i++)
        {
            Vector3 a = outline[i], b = outline[(i + 1) % outline.Length];
            normal += Vector3.Cross(a, b);
            middle += a;
        }
        if (normal.LengthSquared() < 1e-12f)
            return;
        normal = Vector3.Normalize(normal);
        middle /= outline.Length;
        Vector3 half = normal * (thickness * 0.5f);
        _scratch.Clear();
        _scratch.Transform = Matrix4x4.Identity;
        int n = outline.Length;
        for (int i = 1; i + 1 < n; i++)
        {
            Facing(outline[0] + half, outline[i] + half, outline[i + 1] + half, normal, color);
            Facing(outline[0] - half, outline[i] - half, outline[i + 1] - half, -normal, color);
        }
        for (int i = 0; i < n; i++)
        {
            Vector3 a = outline[i], b = outline[(i + 1) % n];
            Vector3 outward = (a + b) * 0.5f - middle;
            Facing(a + half, b + half, b - half, outward, color);
            Facing(a + half, b - half, a - half, outward, color);
        }
        Commit(joint, paint, _mesh, _coarse);
    }

    /// <summary>Builds the mesh, puts the skin and the renderer on the model, and takes the rest pose as the bind pose.</summary>
    public SkinnedMeshRenderer Finish()
    {
        Mesh mesh = _mesh.Build(Model.Name);
        int[] joints = _mesh.BuildJoints();
        var indices = new byte[joints.Length];
        for (int i = 0; i < joints.Length; i++)
            indices[i] = (byte)joints[i];
        var transforms = new Transform[_joints.Count];
        for (int i = 0; i < transforms.Length; i++)
            transforms[i] = _joints[i].Transform;
        SkinnedMeshRenderer skin = Model.AddComponent<SkinnedMeshRenderer>();
        skin.SetSkin(mesh, indices, transforms);
        int[] coarseJoints = _coarse.BuildJoints();
        skin.SetCoarserSkin(_coarse.Build(Model.Name + "_coarse"), coarseJoints.Select(j => (byte)j).ToArray(), CoarseFrom);
        return skin;
    }

    /// <summary>The rotation that turns +Y onto <paramref name="direction"/> (a unit vector).</summary>
    public static Quaternion FromUp(Vector3 direction)
    {
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.99999f)
            return Quaternion.Identity;
        if (dot < -0.99999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Vector3 axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>Euler angles in degrees as a rotation, in the engine's order.</summary>
    public static Quaternion Euler(float x, float y, float z) => MathUtil.FromEulerDegrees(new Vector3(x, y, z));

    private static Matrix4x4 Placement(Vector3 at, Quaternion rotation)
        => Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at);

    private void Facing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
            (b, c) = (c, b);
        _scratch.Triangle(a, b, c, color);
    }

    /// <summary>Moves the scratch part into <paramref name="into"/> (and <paramref name="alsoInto"/>) on <paramref name="joint"/>, painting each triangle.</summary>
    private void Commit(RigJoint joint, Paint? paint, MeshBuilder into, MeshBuilder? alsoInto = null)
    {
        Mesh part = _scratch.Build("part");
        into.Joint = joint.Index;
        if (alsoInto != null)
            alsoInto.Joint = joint.Index;
        int[] idx = part.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = part.Positions[idx[t]], b = part.Positions[idx[t + 1]], c = part.Positions[idx[t + 2]];
            Color color = part.Colors[idx[t]];
            if (paint != null)
                color = paint((a + b + c) / 3f, part.Normals[idx[t]], color);
            into.Triangle(a, b, c, color);
            alsoInto?.Triangle(a, b, c, color);
        }
        _scratch.Clear();
    }
}
