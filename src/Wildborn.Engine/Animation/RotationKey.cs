using System.Numerics;

namespace Wildborn.Engine;

/// <summary>A rotation key of a joint curve: the joint's local rotation at a time of the clip.</summary>
public readonly record struct RotationKey(float Time, Quaternion Rotation)
{
    /// <summary>A key from Euler angles in degrees, in the engine's order (roll Z, then pitch X, then yaw Y).</summary>
    public static RotationKey Euler(float time, float xDegrees, float yDegrees, float zDegrees)
        => new(time, MathUtil.FromEulerDegrees(new Vector3(xDegrees, yDegrees, zDegrees)));
}
