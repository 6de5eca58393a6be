using System.Numerics;

namespace Wildborn.Engine;

/// <summary>A run of whole triangles of a mesh that stands for one thing (a tree), with its box and the point it stands on, in the mesh's own space.</summary>
public readonly record struct MeshPart(int FirstTriangle, int TriangleCount, Vector3 Anchor, Vector3 Min, Vector3 Max);
