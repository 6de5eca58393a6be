using System.Numerics;

namespace Wildborn.Engine;

/// <summary>A position key of a joint curve: the joint's local position at a time of the clip.</summary>
public readonly record struct PositionKey(float Time, Vector3 Position);
