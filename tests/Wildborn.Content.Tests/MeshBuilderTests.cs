/*
 * Builds each primitive with MeshBuilder and checks that its triangles face away from a point
 * inside it, then that BuildJoints gives one joint per vertex. The outward test relies on the
 * shapes being convex: from an inner point, the direction to a face then agrees with that face's
 * outward normal.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content.Tests;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "frustum", "cone", "ellipsoid", "mirrored box" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_FaceOutwards(string shape)
    {
        // A face wound the wrong way is culled by the renderer and ignored by ray casts: the model shows holes.
        var b = new MeshBuilder();
        Vector3 center = new(0, 1, 0);
        switch (shape)
        {
            case "box": b.Box(center, new Vector3(2, 1, 3), Color.White); break;
            case "frustum": b.Frustum(Vector3.Zero, 1f, 0.5f, 2f, 7, Color.White, Color.White); break;
            case "cone": b.Frustum(Vector3.Zero, 1f, 0f, 2f, 7, Color.White, Color.White); break;
            case "ellipsoid": b.Ellipsoid(center, new Vector3(1, 0.7f, 1.2f), 5, 8, Color.White); break;
            default:
                // Mirroring one axis reverses the winding of a triangle, so this case passes only
                // if the builder makes up for it.
                b.Transform = Matrix4x4.CreateScale(-1, 1, 1);
                b.Box(center, new Vector3(2, 1, 3), Color.White);
                break;
        }
        Mesh mesh = b.Build(shape);
        // The frustum and cone start at the origin instead of being centred on a point, so their
        // inner point is taken a little way up the axis.
        Vector3 inside = shape is "frustum" or "cone" ? new Vector3(0, 0.6f, 0) : center;
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 centroid = (mesh.Positions[mesh.Indices[t]] + mesh.Positions[mesh.Indices[t + 1]] + mesh.Positions[mesh.Indices[t + 2]]) / 3f;
            // The first corner's normal stands for the whole triangle.
            Vector3 n = mesh.Normals[mesh.Indices[t]];
            Assert.True(Vector3.Dot(n, centroid - inside) > 0, $"triangle {t / 3} of the {shape} faces inwards");
        }
    }

    [Fact]
    public void Joint_IsRecordedPerVertex()
    {
        var b = new MeshBuilder { Joint = 2 };
        b.Box(Vector3.Zero, Vector3.One, Color.White);
        b.Joint = 5;
        b.Triangle(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Color.White);
        int[] joints = b.BuildJoints();
        Assert.Equal(b.VertexCount, joints.Length);
        // Six faces of two triangles with three vertices each make 36, so corners are not shared.
        // Changing Joint afterwards must leave these as they were.
        Assert.Equal(36, joints.Count(j => j == 2));
        Assert.Equal(3, joints.Count(j => j == 5));
    }
}
