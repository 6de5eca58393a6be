using System.Numerics;
using Wildborn.Content;
using Wildborn.Engine;

namespace Wildborn.Desktop.Tests;

/// <summary>Which scenery stands between the camera and the player's animal, and how a piece of scenery stays one run of vertices to fade.</summary>
public class SightLineTests
{
    // A follow camera 10 m behind and 3 m above the middle of the animal.
    private static readonly Vector3 Eye = new(0f, 3f, -10f), Animal = new(0f, 0.6f, 0f);

    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "a tree halfway along the line", new(-1f, 0f, -6f), new(1f, 5f, -4f), true },
        { "a tree whose crown comes within half an animal of the line", new(0.3f, 0f, -6f), new(2.3f, 5f, -4f), true },
        { "a tree 3 m beside the line", new(2f, 0f, -6f), new(4f, 5f, -4f), false },
        { "a tree behind the animal", new(-1f, 0f, 2f), new(1f, 5f, 4f), false },
        { "a tree behind the camera", new(-1f, 0f, -14f), new(1f, 5f, -12f), false },
        { "a low rock the line passes over", new(-1f, 0f, -6f), new(1f, 0.9f, -4f), false },
        { "a bush the animal stands in", new(-1f, 0f, -1f), new(1f, 1.2f, 1f), true },
        { "a tree the camera stands in", new(-1f, 0f, -11f), new(1f, 6f, -9f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void ThePiecesOnTheLineOfSightArePickedAndNoOthers(string what, Vector3 min, Vector3 max, bool picked)
    {
        Assert.True(SightLine.Blocks(Eye, Animal, min, max, SightLine.Margin) == picked, $"{what}: expected {(picked ? "picked" : "left alone")}");
    }

    [Fact]
    public void ATreeOnAColumnsEdgeStaysOneRunInTheColumnItStandsIn()
    {
        // Two 50 m columns of ground, a tree on their edge standing in the first (most of its faces lie in the
        // second) and a rock in the second.
        var b = new MeshBuilder();
        for (int x = 0; x < 100; x += 10)
            b.Quad(new Vector3(x, 0f, 0f), new Vector3(x, 0f, 10f), new Vector3(x + 10, 0f, 10f), new Vector3(x + 10, 0f, 0f), Color.White);
        b.Transform = Matrix4x4.CreateTranslation(49.5f, 0f, 5f);
        b.BeginPart();
        b.Box(new Vector3(2f, 2f, 0f), new Vector3(4f, 4f, 4f), Color.White);
        b.EndPart();
        b.Transform = Matrix4x4.CreateTranslation(80f, 0f, 5f);
        b.BeginPart();
        b.Box(new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), Color.White);
        b.EndPart();
        Mesh mesh = b.Build("Chunk");

        int[]? order = GpuMesh.ClusterOrder(mesh, out GpuMesh.Cluster[] clusters, always: true);
        GpuMesh.Part[] parts = GpuMesh.PartRuns(mesh, order);

        Assert.NotNull(order);
        Assert.Equal(2, parts.Length);
        for (int p = 0; p < parts.Length; p++)
        {
            MeshPart source = mesh.Parts[p];
            GpuMesh.Cluster column = Assert.Single(clusters, c => parts[p].FirstVertex >= c.FirstVertex && parts[p].FirstVertex < c.FirstVertex + c.VertexCount);
            Assert.Equal(p, column.CellX);
            Assert.True(parts[p].FirstVertex + parts[p].VertexCount <= column.FirstVertex + column.VertexCount, $"part {p} runs out of its column");
            Assert.Equal(source.TriangleCount * 3, parts[p].VertexCount);
            for (int v = parts[p].FirstVertex; v < parts[p].FirstVertex + parts[p].VertexCount; v += 3)
                Assert.InRange(order![v / 3], source.FirstTriangle, source.FirstTriangle + source.TriangleCount - 1);
        }
    }
}
