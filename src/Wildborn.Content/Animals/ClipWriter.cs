using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>Collects keys joint by joint and makes one clip of them: rotations in Euler degrees, positions as offsets from rest.</summary>
internal sealed class ClipWriter
{
    private readonly List<(RigJoint Joint, List<RotationKey> Keys)> _rotations = new();
    private readonly List<(RigJoint Joint, List<PositionKey> Keys)> _positions = new();

    /// <summary>The joint's rotation at <paramref name="time"/>, in degrees about X (pitch: + nose or foot down and back), Y (yaw) and Z (roll).</summary>
    public ClipWriter Turn(RigJoint joint, float time, float x, float y = 0f, float z = 0f)
    {
        RotationsOf(joint).Add(RotationKey.Euler(time, x, y, z));
        return this;
    }

    /// <summary>Keys the same pose at each of <paramref name="times"/>.</summary>
    public ClipWriter Hold(RigJoint joint, float x, float y, float z, params float[] times)
    {
        foreach (float t in times)
            Turn(joint, t, x, y, z);
        return this;
    }

    /// <summary>The joint's position at <paramref name="time"/>, as an offset from where it sits at rest (in its parent's space).</summary>
    public ClipWriter Shift(RigJoint joint, float time, Vector3 offset)
    {
        PositionsOf(joint).Add(new PositionKey(time, joint.RestPosition + offset));
        return this;
    }

    /// <summary>A rotation that repeats over the clip: <paramref name="keys"/> keys of <paramref name="pose"/>(fraction of the cycle), the last equal to the first.</summary>
    public ClipWriter TurnCycle(RigJoint joint, float length, int keys, Func<float, Vector3> pose)
    {
        for (int i = 0; i <= keys; i++)
        {
            Vector3 e = pose((float)(i % keys) / keys);
            Turn(joint, length * i / keys, e.X, e.Y, e.Z);
        }
        return this;
    }

    /// <summary>A position offset that repeats over the clip, keyed as <see cref="TurnCycle"/>.</summary>
    public ClipWriter ShiftCycle(RigJoint joint, float length, int keys, Func<float, Vector3> offset)
    {
        for (int i = 0; i <= keys; i++)
            Shift(joint, length * i / keys, offset((float)(i % keys) / keys));
        return this;
    }

    public AnimationClip Build(string name, float length, bool looping)
    {
        var clip = new AnimationClip(name, length, looping);
        foreach ((RigJoint joint, List<RotationKey> keys) in _rotations)
            clip.SetRotation(joint.Path, keys.ToArray());
        foreach ((RigJoint joint, List<PositionKey> keys) in _positions)
            clip.SetPosition(joint.Path, keys.ToArray());
        return clip;
    }

    private List<RotationKey> RotationsOf(RigJoint joint)
    {
        foreach (var entry in _rotations)
        {
            if (entry.Joint == joint)
                return entry.Keys;
        }
        var keys = new List<RotationKey>();
        _rotations.Add((joint, keys));
        return keys;
    }

    private List<PositionKey> PositionsOf(RigJoint joint)
    {
        foreach (var entry in _positions)
        {
            if (entry.Joint == joint)
                return entry.Keys;
        }
        var keys = new List<PositionKey>();
        _positions.Add((joint, keys));
        return keys;
    }
}
