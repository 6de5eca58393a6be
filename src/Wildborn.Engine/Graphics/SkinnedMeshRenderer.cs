using System.Numerics;

namespace Wildborn.Engine;

/// <summary>
/// Draws a rigidly skinned mesh: every vertex follows exactly one joint, so a whole animal, with its moving legs, is
/// one mesh, and the animals of one mesh can be drawn together.
/// </summary>
/// <remarks>
/// <para>The mesh's vertices are in this object's own space (the model's root), in the pose the joints had when
/// <see cref="SetSkin"/> was called: the bind pose. Each frame the backend asks for <see cref="GetJointMatrices"/>
/// and moves vertex v of joint j to <c>Vector3.Transform(v, matrices[j])</c>, still in this object's space, then by
/// the object's world matrix as for any mesh. Normals turn with the same matrix (joints carry no shear).</para>
/// <para>At most <see cref="MaxJoints"/> joints, which keeps each animal's pose small for the backend, which sends
/// every shown skin's matrices up each frame; an animal needs about a dozen.</para>
/// </remarks>
public sealed class SkinnedMeshRenderer : Component
{
    /// <summary>Largest number of joints a skin may have.</summary>
    public const int MaxJoints = 32;

    private Transform?[] _joints = Array.Empty<Transform?>();
    private Matrix4x4[] _inverseBind = Array.Empty<Matrix4x4>();
    private byte[] _jointIndices = Array.Empty<byte>();

    /// <summary>Multiplied with the mesh's vertex colours.</summary>
    public Color Tint = Color.White;

    /// <summary>Drawn without lighting.</summary>
    public bool Unlit;

    /// <summary>The mesh in bind pose, in this object's space; nothing is drawn while it is null.</summary>
    public Mesh? Mesh { get; private set; }

    /// <summary>For each vertex of <see cref="Mesh"/>, the index in <see cref="Joints"/> of the joint it follows.</summary>
    public byte[] JointIndices => _jointIndices;

    /// <summary>The joints; joint 0 is usually this object itself. A joint that is gone leaves its vertices in bind pose.</summary>
    public IReadOnlyList<Transform?> Joints => _joints;

    public int JointCount => _joints.Length;

    /// <summary>Sets the mesh and its joints, and takes the joints' current placement as the bind pose.</summary>
    /// <param name="mesh">The mesh, with its vertices in this object's space.</param>
    /// <param name="jointIndices">One joint index per vertex of <paramref name="mesh"/>.</param>
    /// <param name="joints">The joints: this object or objects under it, at most <see cref="MaxJoints"/>.</param>
    /// <exception cref="ArgumentException">The counts do not match, an index is out of range, or there are too many joints.</exception>
    public void SetSkin(Mesh mesh, byte[] jointIndices, Transform[] joints)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(jointIndices);
        ArgumentNullException.ThrowIfNull(joints);
        if (joints.Length == 0 || joints.Length > MaxJoints)
            throw new ArgumentException($"Skin of '{mesh.Name}': {joints.Length} joints; a skin has 1 to {MaxJoints}.", nameof(joints));
        if (jointIndices.Length != mesh.Positions.Length)
            throw new ArgumentException($"Skin of '{mesh.Name}': {jointIndices.Length} joint indices for {mesh.Positions.Length} vertices.", nameof(jointIndices));
        for (int v = 0; v < jointIndices.Length; v++)
        {
            if (jointIndices[v] >= joints.Length)
                throw new ArgumentException($"Skin of '{mesh.Name}': vertex {v} follows joint {jointIndices[v]}, but there are {joints.Length}.", nameof(jointIndices));
        }
        foreach (Transform j in joints)
        {
            if (j == null || !j.IsChildOf(Transform))
                throw new ArgumentException($"Skin of '{mesh.Name}': every joint must be '{GameObject.Name}' or an object under it.", nameof(joints));
        }
        Mesh = mesh;
        _jointIndices = (byte[])jointIndices.Clone();
        _joints = (Transform?[])joints.Clone();
        CaptureBindPose();
    }

    /// <summary>A version of <see cref="Mesh"/> with fewer triangles, in the same bind pose and on the same joints, drawn when the model is at least <see cref="CoarserFrom"/> metres from the camera; null draws <see cref="Mesh"/> at every distance.</summary>
    public Mesh? CoarserMesh { get; private set; }

    /// <summary>For each vertex of <see cref="CoarserMesh"/>, the index in <see cref="Joints"/> of the joint it follows.</summary>
    public byte[] CoarserJointIndices => _coarserJointIndices;

    private byte[] _coarserJointIndices = Array.Empty<byte>();

    /// <summary>Distance from the camera, in metres, from which <see cref="CoarserMesh"/> is drawn.</summary>
    public float CoarserFrom { get; private set; }

    /// <summary>Gives the skin a coarser mesh on the same joints, drawn from <paramref name="from"/> metres on. Call after <see cref="SetSkin"/>.</summary>
    /// <exception cref="ArgumentException">There is no skin yet, the counts do not match, an index is out of range, or the distance is not above 0.</exception>
    public void SetCoarserSkin(Mesh coarser, byte[] jointIndices, float from)
    {
        ArgumentNullException.ThrowIfNull(coarser);
        ArgumentNullException.ThrowIfNull(jointIndices);
        if (Mesh == null)
            throw new ArgumentException($"Coarser skin '{coarser.Name}': the skin itself is not set yet.", nameof(coarser));
        if (!(from > 0f) || !float.IsFinite(from))
            throw new ArgumentException($"Coarser skin '{coarser.Name}': the distance {from} is not above 0.", nameof(from));
        if (jointIndices.Length != coarser.Positions.Length)
            throw new ArgumentException($"Coarser skin '{coarser.Name}': {jointIndices.Length} joint indices for {coarser.Positions.Length} vertices.", nameof(jointIndices));
        foreach (byte j in jointIndices)
        {
            if (j >= _joints.Length)
                throw new ArgumentException($"Coarser skin '{coarser.Name}': a vertex follows joint {j}, but there are {_joints.Length}.", nameof(jointIndices));
        }
        CoarserMesh = coarser;
        _coarserJointIndices = (byte[])jointIndices.Clone();
        CoarserFrom = from;
    }

    /// <summary>Takes the joints' current placement as the bind pose: the pose in which the mesh's vertices are given.</summary>
    public void CaptureBindPose()
    {
        _inverseBind = new Matrix4x4[_joints.Length];
        Matrix4x4.Invert(Transform.WorldMatrix, out Matrix4x4 toObject);
        for (int j = 0; j < _joints.Length; j++)
        {
            Transform? t = _joints[j];
            Matrix4x4 bind = t != null ? t.WorldMatrix * toObject : Matrix4x4.Identity;
            _inverseBind[j] = Matrix4x4.Invert(bind, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Fills <paramref name="matrices"/> with, for each joint, the matrix that takes a bind-pose vertex to where the
    /// joint carries it now, in this object's space (inverse bind × joint world × inverse object world).
    /// </summary>
    /// <returns>The number of matrices written: the joint count, or the array's length if that is shorter.</returns>
    /// <remarks>Allocates nothing. A joint that is gone, or a singular placement, gives the identity (the bind pose).</remarks>
    public int GetJointMatrices(Matrix4x4[] matrices)
    {
        ArgumentNullException.ThrowIfNull(matrices);
        int count = Math.Min(_joints.Length, matrices.Length);
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out Matrix4x4 toObject))
        {
            for (int j = 0; j < count; j++)
                matrices[j] = Matrix4x4.Identity;
            return count;
        }
        for (int j = 0; j < count; j++)
        {
            Transform? t = _joints[j];
            matrices[j] = t == null || t.GameObject.IsDestroyed
                ? Matrix4x4.Identity
                : _inverseBind[j] * (t.WorldMatrix * toObject);
        }
        return count;
    }
}
