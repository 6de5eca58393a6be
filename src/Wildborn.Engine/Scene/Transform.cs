using System.Numerics;

namespace Wildborn.Engine;

/// <summary>Placement of a scene object and its place in the hierarchy.</summary>
/// <remarks>
/// Axes: +X right, +Y up, +Z forward; rotations are quaternions, Euler angles are degrees applied roll (Z), then
/// pitch (X), then yaw (Y). The world matrix is cached and recomputed lazily after a change here or in an ancestor.
/// </remarks>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _worldInverse;
    private bool _inverseStale = true; // of the world matrix as last refreshed

    // Stale world placement here and in every descendant. A transform is only refreshed after its parent, so a dirty
    // one never has a clean one below it, and a dirty walk may stop at the first dirty transform it meets.
    private bool _worldDirty = true;

    // This transform's share of WorldVersion: the world version is the sum along the parent chain, so a move bumps
    // one number instead of walking the subtree.
    private uint _ownVersion;

    private uint _structureVersion;
    internal readonly List<Transform> Children = new();

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    /// <summary>The scene object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent, or null for a root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Changes whenever the world placement of this transform may have changed (physics polls it).</summary>
    /// <remarks>It only ever counts up (wrapping): every change here or in an ancestor, and every re-parenting, adds at least one.</remarks>
    public uint WorldVersion
    {
        get
        {
            uint v = _ownVersion;
            for (Transform? p = Parent; p != null; p = p.Parent)
                v += p._ownVersion;
            return v;
        }
    }

    /// <summary>Counts every change of parent of any transform, in any scene or detached tree.</summary>
    /// <remarks>Lets a cache of who is under whom (the physics world's carried bodies) know when to look again.</remarks>
    internal static long ParentingVersion => Interlocked.Read(ref s_parentingVersion);

    private static long s_parentingVersion;

    /// <summary>Changes whenever an object in this subtree (this one included) gains, loses or reorders children, is renamed or is destroyed.</summary>
    /// <remarks>Lets a component that binds to objects under it by path skip re-checking the structure when nothing below it changed.</remarks>
    internal uint StructureVersion => _structureVersion;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
                return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            if (_localRotation == q)
                return;
            _localRotation = q;
            MarkDirty();
        }
    }

    /// <summary>Sets the local rotation from a quaternion already of unit length (the animator's blended pose), without normalising it again.</summary>
    internal void SetUnitLocalRotation(Quaternion unit)
    {
        if (_localRotation == unit)
            return;
        _localRotation = unit;
        MarkDirty();
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
                return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = Vector3.Transform(value, Parent.WorldInverse);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>World scale, ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Local-to-world matrix (row vectors: <c>Vector3.Transform(p, WorldMatrix)</c>).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>World-to-local matrix, kept until the world placement changes: a parent placed under many moves inverts once.</summary>
    private Matrix4x4 WorldInverse
    {
        get
        {
            Refresh();
            if (_inverseStale)
            {
                Matrix4x4.Invert(_world, out _worldInverse);
                _inverseStale = false;
            }
            return _worldInverse;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public int ChildCount => Children.Count;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No child has that index.</exception>
    public Transform GetChild(int index) => Children[index];

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex()
    {
        List<Transform>? siblings = SiblingList();
        return siblings?.IndexOf(this) ?? 0;
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped). Later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        List<Transform>? siblings = SiblingList();
        if (siblings == null)
            return;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        Parent?.StructureChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The descendant at a slash-separated path of child names ("HPCanvas/HPSlider"), inactive ones included; null when absent.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (Transform child in current.Children)
            {
                if (!child.GameObject.IsDestroyed && segment.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }
            current = next;
            if (slash < 0)
                break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.Parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>Re-parents this transform (null makes it a root of its scene).</summary>
    /// <param name="parent">The new parent.</param>
    /// <param name="worldPositionStays">Keep the world placement (true) or the local placement (false).</param>
    /// <remarks>
    /// A detached tree (a template being built) parented under a scene object joins that scene: the creation and shown
    /// hooks of its components run inside this call.
    /// </remarks>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");

        Scene? targetScene = parent?.GameObject.Scene ?? GameObject.Scene;
        if (GameObject.Scene != null && parent != null && parent.GameObject.Scene != GameObject.Scene)
            throw new InvalidOperationException($"Cannot parent scene object '{GameObject.Name}' under an object of another scene or a detached tree.");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        uint version = WorldVersion;
        SiblingList()?.Remove(this);
        Parent?.StructureChanged();
        Parent = parent;
        if (parent != null)
            parent.Children.Add(this);
        else if (GameObject.Scene != null)
            GameObject.Scene.RootList.Add(this);
        Reparented(version);

        if (worldPositionStays)
        {
            Rotation = worldRot;
            Position = worldPos;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
        }

        if (GameObject.Scene == null && targetScene != null)
            targetScene.AttachTree(GameObject);
        else if (GameObject.Scene != null)
            GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Turns this transform so that its forward axis points at <paramref name="target"/>.</summary>
    /// <param name="target">World point to look at.</param>
    /// <param name="worldUp">The up hint; the world's up when omitted.</param>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        Vector3 forward = target - Position;
        if (forward.LengthSquared() < 1e-12f)
            return;
        Rotation = MathUtil.LookRotation(forward, worldUp ?? Vector3.UnitY);
    }

    /// <summary>Rotates by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(float xDegrees, float yDegrees, float zDegrees)
        => LocalRotation = _localRotation * MathUtil.FromEulerDegrees(new Vector3(xDegrees, yDegrees, zDegrees));

    /// <summary>Turns about the object's own vertical axis by <paramref name="degrees"/> (positive turns from forward towards right).</summary>
    public void RotateY(float degrees) => Rotate(0, degrees, 0);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldInverse);

    /// <summary>Links a detached transform under <paramref name="parent"/> keeping its local placement, without running any hook.</summary>
    internal void SetParentDetached(Transform parent)
    {
        uint version = WorldVersion;
        Parent = parent;
        parent.Children.Add(this);
        Reparented(version);
    }

    internal List<Transform>? SiblingList() => Parent?.Children ?? GameObject.Scene?.RootListIfRoot(this);

    internal void DetachFromParentList()
    {
        SiblingList()?.Remove(this);
        Parent?.StructureChanged();
    }

    /// <summary>Bumps the structure version here and in every ancestor.</summary>
    internal void StructureChanged()
    {
        for (Transform? t = this; t != null; t = t.Parent)
            t._structureVersion++;
    }

    private void MarkDirty()
    {
        _ownVersion++;
        if (!_worldDirty)
            DirtySubtree();
    }

    /// <summary>After a change of parent: the world version counts on by one from <paramref name="before"/>, whatever the new chain adds up to.</summary>
    private void Reparented(uint before)
    {
        uint chain = 0;
        for (Transform? p = Parent; p != null; p = p.Parent)
            chain += p._ownVersion;
        _ownVersion = unchecked(before + 1 - chain);
        StructureChanged();
        Interlocked.Increment(ref s_parentingVersion);
        if (!_worldDirty)
            DirtySubtree();
    }

    private void DirtySubtree()
    {
        _worldDirty = true;
        List<Transform> children = Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i]._worldDirty)
                children[i].DirtySubtree();
        }
    }

    private void Refresh()
    {
        if (!_worldDirty)
            return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldDirty = false;
        _inverseStale = true;
    }
}
